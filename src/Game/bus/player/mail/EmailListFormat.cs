/*
 * Turns an e-mail list into a single binary object stream and back. Write emits records in a fixed
 * order: header, library, model, list, item array, entries, then the reward arrays queued while
 * the entries were written. Records point at each other by object id, so one counter hands out the
 * ids and one dictionary remembers which classes are already described; both live for a single
 * call. Read decodes the stream, checks class names and sizes, and copies values into fresh model
 * objects. It answers null for a graph it refuses, while Write throws on a reward it cannot
 * express.
 */
using System.Formats.Nrbf;
using System.Text;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// The e-mail list file: the binary object format of one e-mail list graph, with the class and library names the
/// stored files carry. Written here by hand; read with the safe decoder, which builds no type named by the file, so
/// a forged file yields at most a refused read.
/// </summary>
public static class EmailListFormat
{
    /// <summary>
    /// These names are file data, not references to code. Read compares ModelClass and EntryClass
    /// exactly, so changing either makes lists already stored unreadable.
    /// </summary>
    public const string Library = "0.DTO, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "4.CORE, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ModelClass = "Assets.Scripts._0.DTO.Models.EmailModel";
    public const string EntryClass = "Assets.Scripts._0.DTO.Models.EmailDetailModel";
    public const string ListClass = "System.Collections.Generic.List`1[[" + EntryClass + ", " + Library + "]]";
    public const string FeaturesEnum = "Assets.Scripts._4.CORE.GameSystems.EnumBase+Features";

    /// <summary>
    /// The numbers go into the file as they are, as the type byte of each member, so they must not
    /// be renumbered.
    /// </summary>
    private enum Bt : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4 }
    private const byte Int32 = 8, Int64 = 9, Boolean = 1;

    /// <summary>The file of a list. Throws <see cref="NotSupportedException"/> for a reward kind the format cannot hold (items).</summary>
    public static byte[] Write(EmailModel model)
    {
        using var ms = new MemoryStream();
        // BinaryWriter's little-endian integers and length-prefixed UTF-8 strings are the
        // encodings the format uses, so values need no conversion.
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        int next = 1;
        int NewId() => next++;
        var pending = new Queue<Action>();
        var metadata = new Dictionary<string, int>(StringComparer.Ordinal);

        int root = NewId();
        w.Write((byte)0); w.Write(root); w.Write(-1); w.Write(1); w.Write(0); // header
        w.Write((byte)12); w.Write(2); w.Write(Library); // library 2
        // Zero means the second library record has not been written; Resource sets it when the
        // first feature reward comes up.
        int core = 0;
        // Ids 1 and 2 belong to the root and the library. With two entries the list gets 3, the
        // item array 4 and the entries 5 and 6; strings and reward arrays number on from 7.
        next = 3;

        // The model: one member, the list, by reference.
        int listId = NewId();
        ClassHeader(w, root, ModelClass, [("AllEmails", Bt.SystemClass, ListClass, 0)], 2, metadata);
        Ref(w, listId);

        var entries = model.AllEmails;
        // The array may be longer than the list: two entries give a capacity of 4, so two trailing
        // nulls, while five give exactly 5. Read relies on the _size member, not on the array
        // length.
        int capacity = entries.Count == 0 ? 0 : Math.Max(4, entries.Count);
        int itemsId = NewId();
        w.Write((byte)4); // system class with members and types
        w.Write(listId); w.Write(ListClass); w.Write(3);
        w.Write("_items"); w.Write("_size"); w.Write("_version");
        w.Write((byte)Bt.Class); w.Write((byte)Bt.Primitive); w.Write((byte)Bt.Primitive);
        w.Write(EntryClass + "[]"); w.Write(2); w.Write(Int32); w.Write(Int32);
        Ref(w, itemsId); w.Write(entries.Count); w.Write(entries.Count);

        // ToArray fixes the ids. Left lazy, a second pass over the sequence would draw new
        // numbers, and the references in the array would no longer match the entry records.
        var entryIds = entries.Select(_ => NewId()).ToArray();
        ClassArray(w, itemsId, EntryClass, capacity, entryIds);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            ClassHeader(w, entryIds[i], EntryClass,
            [
                ("Title", Bt.String, null, 0), ("Content", Bt.String, null, 0), ("StartTime", Bt.Primitive, null, Int64),
                ("ExpiredTime", Bt.Primitive, null, Int64), ("Rewards", Bt.Class, "ResourceBase[]", 0), ("IsClaimed", Bt.Primitive, null, Boolean),
            ], 2, metadata);
            Str(w, e.Title, NewId); Str(w, e.Content, NewId);
            w.Write(e.StartTime); w.Write(e.ExpiredTime);
            if (e.Rewards is null) w.Write((byte)10);
            else
            {
                // Only a reference goes here, because the entry's remaining member, IsClaimed,
                // must follow directly. The array is queued under the id reserved now and written
                // after the last entry.
                int arrayId = NewId();
                Ref(w, arrayId);
                var rewards = e.Rewards;
                pending.Enqueue(() =>
                {
                    // A null reward keeps its place as id 0, which ClassArray turns into a null
                    // record; the loop below then writes no object for it.
                    var ids = rewards.Select(r => r is null ? 0 : NewId()).ToArray();
                    ClassArray(w, arrayId, "ResourceBase", rewards.Length, ids);
                    for (int k = 0; k < rewards.Length; k++)
                        if (rewards[k] is { } r) Resource(w, ids[k], r, metadata, NewId, ref core);
                });
            }
            w.Write(e.IsClaimed);
        }
        while (pending.Count > 0) pending.Dequeue()();
        w.Write((byte)11); // end
        w.Flush();
        return ms.ToArray();
    }

    private static void Resource(BinaryWriter w, int id, ResourceBase r, Dictionary<string, int> metadata, Func<int> newId, ref int core)
    {
        (string, Bt, string?, byte)[] common = [("Id", Bt.Primitive, null, Int32), ("Quantity", Bt.Primitive, null, Int64)];
        // Values carry no names in the file, so each case must write them in the order its header
        // lists the members.
        switch (r)
        {
            case MoneyResouces or PetResources:
                ClassHeader(w, id, r is MoneyResouces ? "MoneyResouces" : "PetResources", common, 2, metadata);
                w.Write(r.Id); w.Write(r.Quantity);
                break;
            case HeroResources h:
                ClassHeader(w, id, "HeroResources", [.. common, ("HeroId", Bt.String, null, 0)], 2, metadata);
                w.Write(r.Id); w.Write(r.Quantity); Str(w, h.HeroId, newId);
                break;
            case SkillResources s:
                ClassHeader(w, id, "SkillResources", [.. common, ("SkillId", Bt.String, null, 0)], 2, metadata);
                w.Write(r.Id); w.Write(r.Quantity); Str(w, s.SkillId, newId);
                break;
            case FeatureResources f:
                // The library record must precede the class record that names its id, and is
                // written once per file, however many feature rewards there are.
                if (core == 0)
                {
                    core = newId();
                    w.Write((byte)12); w.Write(core); w.Write(CoreLibrary);
                }
                ClassHeader(w, id, "FeatureResources", [.. common, ("Feature", Bt.Class, FeaturesEnum, 0)], 2, metadata, core);
                w.Write(r.Id); w.Write(r.Quantity);
                // The enum value is stored inline as a small class with the one member value__,
                // and takes an id of its own.
                ClassHeader(w, newId(), FeaturesEnum, [("value__", Bt.Primitive, null, Int32)], core, metadata);
                w.Write((int)f.Feature);
                break;
            default:
                // Bytes have so far gone only to the memory stream inside Write, so the caller
                // gets the exception and no partial file. EmailManager.PushData turns it into an
                // Invalid result.
                throw new NotSupportedException($"The e-mail list cannot hold a {r.GetType().Name}");
        }
    }

    // A class record: the full one the first time a class appears, else a reference to that one's metadata.
    private static void ClassHeader(BinaryWriter w, int id, string name, (string Name, Bt Type, string? Class, byte Primitive)[] members,
        int library, Dictionary<string, int> metadata, int classLibrary = 0)
    {
        // The lookup is by name alone, so a class must be given the same members in the same order
        // at each call; a later record takes its layout from the first.
        if (metadata.TryGetValue(name, out int first))
        {
            w.Write((byte)1); w.Write(id); w.Write(first);
            return;
        }
        metadata[name] = id;
        w.Write((byte)5); w.Write(id); w.Write(name); w.Write(members.Length);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write((byte)m.Type);
        // Only some types add detail after the type bytes. For HeroResources these are 0, 0, 1,
        // followed by 8 and 9 for the two numbers and nothing for the string.
        foreach (var m in members)
        {
            if (m.Type == Bt.Primitive) w.Write(m.Primitive);
            else if (m.Type == Bt.Class) { w.Write(m.Class!); w.Write(m.Class == FeaturesEnum ? classLibrary : 2); }
            else if (m.Type == Bt.SystemClass) w.Write(m.Class!);
        }
        w.Write(library);
    }

    private static void ClassArray(BinaryWriter w, int id, string element, int length, int[] ids)
    {
        w.Write((byte)7); w.Write(id); w.Write((byte)0); w.Write(1); w.Write(length);
        w.Write((byte)Bt.Class); w.Write(element); w.Write(2);
        int nulls = 0;
        for (int i = 0; i < length; i++)
        {
            // Slots past the end of ids count as null, which fills the spare capacity.
            int r = i < ids.Length ? ids[i] : 0;
            if (r == 0) { nulls++; continue; }
            // The pending run of nulls must go out before the reference, or later elements would
            // shift to lower indexes.
            Nulls(w, ref nulls);
            Ref(w, r);
        }
        Nulls(w, ref nulls);
    }

    private static void Nulls(BinaryWriter w, ref int n)
    {
        // One null takes the plain record, 2 to 255 a byte count, 256 or more an int count. The
        // count is reset so that the next run starts from zero.
        if (n == 0) return;
        if (n == 1) w.Write((byte)10);
        else if (n < 256) { w.Write((byte)13); w.Write((byte)n); }
        else { w.Write((byte)14); w.Write(n); }
        n = 0;
    }

    private static void Ref(BinaryWriter w, int id) { w.Write((byte)9); w.Write(id); }

    /// <summary>
    /// Equal texts are not shared: each non-null string gets a new id and is written in full.
    /// </summary>
    private static void Str(BinaryWriter w, string? s, Func<int> newId)
    {
        if (s is null) { w.Write((byte)10); return; }
        w.Write((byte)6); w.Write(newId()); w.Write(s);
    }

    /// <summary>The list a file holds, or none when it is not an e-mail list (damaged, forged, another graph).</summary>
    public static EmailModel? Read(byte[] data)
    {
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            if (NrbfDecoder.Decode(ms, new PayloadOptions { UndoTruncatedTypeNames = false }) is not ClassRecord root || root.TypeName.FullName != ModelClass) return null;
            var model = new EmailModel();
            if (root.GetClassRecord("AllEmails") is not { } list) return model;
            int size = list.GetInt32("_size");
            // Without a usable item array only a list of size 0 is accepted.
            if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items) return size == 0 ? model : null;
            var cells = items.GetArray();
            // Checked before the loop so that indexing stays in bounds; a size of 3 with 4 cells
            // passes, and the spare cell is ignored.
            if (size < 0 || size > cells.Length) return null;
            for (int i = 0; i < size; i++)
            {
                // One null or foreign cell within the size refuses the whole list instead of
                // returning part of it.
                if (cells[i] is not ClassRecord e || e.TypeName.FullName != EntryClass) return null;
                model.AllEmails.Add(new EmailDetailModel
                {
                    Title = e.GetString("Title"),
                    Content = e.GetString("Content"),
                    StartTime = e.GetInt64("StartTime"),
                    ExpiredTime = e.GetInt64("ExpiredTime"),
                    Rewards = ReadRewards(e.GetArrayRecord("Rewards")),
                    IsClaimed = e.GetBoolean("IsClaimed"),
                });
            }
            return model;
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or InvalidCastException or KeyNotFoundException or FormatException
            or EndOfStreamException or OverflowException or ArgumentException or NotSupportedException or System.Reflection.TargetInvocationException)
        {
            // Decoding failures and missing or mistyped members end like a wrong graph, so
            // EmailManager.GetAllEmail keeps its cache.
            return null;
        }
    }

    private static ResourceBase[]? ReadRewards(ArrayRecord? array)
    {
        if (array is not SZArrayRecord<SerializationRecord> sz) return null;
        // Null and unknown rewards are dropped, so the result can be shorter than the stored
        // array: money, null, pet reads as two. An empty array stays empty, not null.
        return sz.GetArray().Select(r => r is ClassRecord c ? ReadResource(c) : null).OfType<ResourceBase>().ToArray();
    }

    private static ResourceBase? ReadResource(ClassRecord c)
    {
        // The names must match those Resource writes. A null text member becomes an empty string,
        // and a null Feature becomes value 0.
        ResourceBase? r = c.TypeName.FullName switch
        {
            "MoneyResouces" => new MoneyResouces(),
            "PetResources" => new PetResources(),
            "HeroResources" => new HeroResources { HeroId = c.GetString("HeroId") ?? "" },
            "SkillResources" => new SkillResources { SkillId = c.GetString("SkillId") ?? "" },
            "FeatureResources" => new FeatureResources { Feature = (EnumBase.Features)(c.GetClassRecord("Feature")?.GetInt32("value__") ?? 0) },
            _ => null,
        };
        if (r is null) return null;
        r.Id = c.GetInt32("Id");
        r.Quantity = c.GetInt64("Quantity");
        return r;
    }
}

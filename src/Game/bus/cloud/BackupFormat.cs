using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Game.Bus.Cloud;

/// <summary>
/// The outer layer of a cloud backup: the binary remoting serialization of one string, written by hand (header,
/// one string record, message end) and read back with the safe record reader, which builds no object from type
/// names. Anything but exactly one string is refused.
/// </summary>
public static class BackupFormat
{
    /// <summary>The largest backup read (and the cap of the file store).</summary>
    public const int MaxBytes = CloudPaths.MaxFileBytes;

    /// <summary>The serialization of <paramref name="obj"/>: none stays none.</summary>
    public static byte[]? ObjectToByteArray(string? obj)
    {
        if (obj is null) return null;
        byte[] utf8 = Encoding.UTF8.GetBytes(obj);
        using var ms = new MemoryStream(utf8.Length + 32);
        using var w = new BinaryWriter(ms);
        // Header: record type 0, root id 1, header id -1, version 1.0.
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        // The string: record type 6, object id 1, the 7-bit-prefixed UTF-8 value.
        w.Write((byte)6);
        w.Write(1);
        Write7BitLength(w, utf8.Length);
        w.Write(utf8);
        w.Write((byte)11); // message end
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The string held by <paramref name="bytes"/>; null with a reason when they are not exactly one string within the cap.</summary>
    public static string? ByteArrayToObject(byte[]? bytes, out string? error)
    {
        error = null;
        if (bytes is null) return null;
        if (bytes.Length > MaxBytes)
        {
            error = $"the backup is {bytes.Length} bytes, over the {MaxBytes} byte limit";
            return null;
        }
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            var options = new PayloadOptions { UndoTruncatedTypeNames = false };
            var record = NrbfDecoder.Decode(ms, options, leaveOpen: true);
            if (ms.Position != ms.Length)
            {
                error = "bytes follow the end of the backup";
                return null;
            }
            if (record is PrimitiveTypeRecord<string> text) return text.Value;
            error = $"the backup holds a {record.RecordType}, not a text";
            return null;
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or IOException
                                      or DecoderFallbackException or ArgumentException or OverflowException or FormatException)
        {
            error = "the backup is not readable: " + e.Message;
            return null;
        }
    }

    private static void Write7BitLength(BinaryWriter w, int length)
    {
        uint v = (uint)length;
        while (v >= 0x80)
        {
            w.Write((byte)(v | 0x80));
            v >>= 7;
        }
        w.Write((byte)v);
    }
}

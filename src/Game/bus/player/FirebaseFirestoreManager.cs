using Engine;
using Game.Bus.Cloud;

namespace Game.Bus.Player;

/// <summary>
/// The one request status shared by the mail fetch and the gift-code claim: the requester sets
/// <see cref="FirestoreStatus.Waiting"/> when it sends, its completion <see cref="FirestoreStatus.Success"/> or
/// <see cref="FirestoreStatus.Faulted"/>, and the waiting screen polls it once per frame. Main thread only; there is
/// no per-request identity, so either completion ends the other's wait.
/// </summary>
public static class FirebaseFirestoreManager
{
    public enum FirestoreStatus { None = 0, Waiting = 1, Success = 2, Faulted = 3 }

    public const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>None at start; nothing sets it back to none, so between requests it keeps the last outcome.</summary>
    public static FirestoreStatus WaitingStatus = FirestoreStatus.None;

    /// <summary>The document database this class uses for its development operations.</summary>
    public static IDocStore db => GameCloud.Docs;

    /// <summary>Waits (a frame at a time) until the status is no longer <see cref="FirestoreStatus.Waiting"/>; a wait
    /// that starts while nothing waits goes on at its first test, one frame later.</summary>
    public static Task WaitWhileWaiting(CancellationToken ct = default) =>
        EngineTask.WaitWhile(static () => WaitingStatus == FirestoreStatus.Waiting, ct);

    /// <summary>Development operation: counts the documents of "Users" whose "Born" is greater than 1 and logs it.</summary>
    public static async Task Test()
    {
        var r = await db.QueryAsync("Users");
        if (!r.Ok)
        {
            Log.Warning($"Document database test: the query failed ({r.Status})");
            return;
        }
        int found = r.Value!.Documents.Count(d => System.Text.Json.Nodes.JsonNode.Parse(d.Json)?["Born"] is System.Text.Json.Nodes.JsonValue v
                                        && v.TryGetValue(out double born) && born > 1);
        Log.Info($"Document database test: {found} documents with Born > 1");
    }

    /// <summary>A text of <paramref name="length"/> characters drawn from A-Z and 0-9.</summary>
    public static string RandomString(int length)
    {
        var chars = new char[Math.Max(0, length)];
        for (int i = 0; i < chars.Length; i++) chars[i] = CodeAlphabet[Random.Range(0, CodeAlphabet.Length)];
        return new string(chars);
    }

    internal static void Reset() => WaitingStatus = FirestoreStatus.None;
}

namespace Game.Bus.Player;

/// <summary>
/// The one request status the mail fetch and the gift-code claim share; their screens wait, frame by frame, until it
/// is no longer <see cref="FirestoreStatus.Waiting"/>. Main thread only.
/// </summary>
public static class FirebaseFirestoreManager
{
    public enum FirestoreStatus { None = 0, Waiting = 1, Success = 2, Faulted = 3 }

    public static FirestoreStatus WaitingStatus { get; set; }

    public const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>A text of <paramref name="length"/> characters of <see cref="CodeAlphabet"/>, drawn through the engine's random.</summary>
    public static string RandomString(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = CodeAlphabet[Engine.Random.Range(0, CodeAlphabet.Length)];
        return new string(chars);
    }

    internal static void Reset() => WaitingStatus = FirestoreStatus.None;
}

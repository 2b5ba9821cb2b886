namespace Desktop;

/// <summary>Command line of the desktop host.</summary>
public sealed record HostOptions
{
    /// <summary>Screenshot path of a smoke run (null in normal play).</summary>
    public string? SmokePath { get; init; }

    public bool Smoke => SmokePath is not null;

    /// <summary>Seconds a smoke run plays before the screenshot.</summary>
    public float SmokeSeconds { get; init; } = 4f;

    /// <summary>Writes the sprite atlas to this PNG and exits (art authoring).</summary>
    public string? AtlasPath { get; init; }

    /// <summary>The "--weapons ID:LEVEL,..." value: weapons the battle hero is given (null when absent).</summary>
    public string? Weapons { get; init; }

    /// <summary>Arguments the host did not consume, for the game's own start-up.</summary>
    public IReadOnlyList<string> Rest { get; init; } = [];

    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--smoke" when i + 1 < args.Length: o = o with { SmokePath = args[++i] }; break;
                case "--seconds" when i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s):
                    o = o with { SmokeSeconds = MathF.Max(0.5f, s) };
                    i++;
                    break;
                case "--atlas" when i + 1 < args.Length: o = o with { AtlasPath = args[++i] }; break;
                case "--weapons" when i + 1 < args.Length: o = o with { Weapons = args[++i] }; break;
                default: rest.Add(args[i]); break;
            }
        }
        return o with { Rest = rest };
    }
}

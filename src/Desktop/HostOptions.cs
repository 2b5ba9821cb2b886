using System.CommandLine;
using System.CommandLine.Parsing;

namespace Desktop;

/// <summary>The parsed command line of the desktop host: the value of each option of <see cref="HostCommandLine"/>.</summary>
public sealed class HostOptions
{
    private readonly ParseResult _result;

    internal HostOptions(ParseResult result) => _result = result;

    /// <summary>The option's value: the one given, or its default when absent.</summary>
    public T Get<T>(Option<T> option) => _result.GetValue(option)!;

    /// <summary>Whether the option was given on the command line (an option with a default is there either way).</summary>
    public bool Has(Option option) => _result.GetResult(option) is { Implicit: false };

    /// <summary>Screenshot path of a smoke run (null in normal play).</summary>
    public string? SmokePath => Get(HostCommandLine.Smoke);

    public bool Smoke => SmokePath is not null;

    /// <summary>Seconds a smoke run plays before the screenshot.</summary>
    public float SmokeSeconds => Get(HostCommandLine.Seconds);

    /// <summary>A run on a fresh temporary profile, never the player's: a smoke run, the journey or a stress run.</summary>
    public bool TemporaryProfile => Smoke || Has(HostCommandLine.Journey) || Has(HostCommandLine.Stress);
}

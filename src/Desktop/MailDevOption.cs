using Engine;
using Game.Bus.Tools;

namespace Desktop;

/// <summary>
/// Developer option "--dev-command '&lt;line&gt;'" (with the developer setting; may be given more than once): writes mails
/// and gift codes through the game services as the game starts, e.g.
/// <c>--dev-command 'mail me "Hello" "A gift" gem=50 gold=500'</c> or <c>--dev-command 'giftcode SPRING26 limit=100 gem=20'</c>.
/// The game services' admin key, for a server, comes from the ROGUE_HORIZON_ADMIN_KEY environment variable.
/// </summary>
internal static class MailDevOption
{
    public const string AdminKeyVariable = "ROGUE_HORIZON_ADMIN_KEY";

    public static void Start(HostOptions options)
    {
        var lines = options.Get(HostCommandLine.DevCommand);
        if (lines.Length == 0) return;
        MailDeveloperCommand.AdminKey = Environment.GetEnvironmentVariable(AdminKeyVariable) is { Length: > 0 } key ? key : null;
        Run(lines).Forget();
    }

    private static async Task Run(string[] lines)
    {
        foreach (var line in lines) Console.WriteLine($"dev-command: {await MailDeveloperCommand.Run(line)}");
    }
}

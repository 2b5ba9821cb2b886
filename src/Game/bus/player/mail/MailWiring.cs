using Engine;
using Game.Bus.Shell;

namespace Game.Bus.Player;

/// <summary>The mail box, the e-mail list and the gift codes, installed by the composition root.</summary>
public static class MailWiring
{
    public static void Install()
    {
        MailBoxScreenBuilder.Register();
    }

    public static void Reset()
    {
        MailBoxManager.ResetStatics();
        EmailManager.ResetStatics();
        FirebaseFirestoreManager.Reset();
    }
}

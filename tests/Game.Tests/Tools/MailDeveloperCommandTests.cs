/*
 * Drives the developer command for mails and gift codes against the embedded game services, inside
 * one headless home world. The test signs up a receiver, signs in as a second player and runs the
 * command with the developer setting off, then on. Written mails are read straight from the store,
 * and the gift code is claimed the way a player would claim it. GameCloud and DeveloperSettings
 * are static, so Dispose puts both back before the world goes.
 */
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Tools;
using Game.Core;
using Game.Tests.Home;

namespace Game.Tests.Tools;

/// <summary>The developer command that writes mails and gift codes, behind the developer setting.</summary>
public sealed class MailDeveloperCommandTests : IDisposable
{
    private readonly HomeWorld _w = new();
    private HeadlessHost Host => _w.Host;

    public void Dispose()
    {
        GameCloud.Reset();
        DeveloperSettings.Enabled = false;
        _w.Dispose();
    }

    [Fact]
    public void It_writes_a_mail_for_another_account_and_a_limited_code_that_the_player_then_claims()
    {
        // Continuations of the awaited calls are posted to the host's main thread through this
        // context, so it is set before the first call is awaited.
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
        HomeWorld.SeedReturningPlayer();
        _w.GoHome();
        // The test reads Bob's box through the store because Alice's own query for it is refused,
        // as the Forbidden check below shows.
        var store = ((EmbeddedGameServices)GameCloud.Client).Store;
        string bob = Host.Await(GameCloud.Auth.SignUpAsync("Bob", "long password")).Value!.UserId;
        Host.Await(GameCloud.Auth.SignOutAsync());
        Host.Await(GameCloud.Auth.SignUpAsync("Alice", "long password"));

        // Off, nothing is written.
        Assert.Equal("The developer setting is off", Host.Await(MailDeveloperCommand.Run($"mail {bob} \"Hi\" \"Body\" gem=5")));
        Assert.Empty(store.QueryPage(CloudPaths.Mails(bob)).Documents);

        DeveloperSettings.Enabled = true;
        Assert.StartsWith("Mail written", Host.Await(MailDeveloperCommand.Run($"mail {bob} \"Gift = joy\" \"For you\" gem=5 gold=20 life=86400 version=1.0.0")));
        var mail = MailDocuments.ReadMail(Assert.Single(store.QueryPage(CloudPaths.Mails(bob)).Documents).Json)!;
        Assert.Equal("Gift = joy", mail.subject);
        // The life argument is added to the creation time, so life=86400 expires exactly 86400
        // after createdTime.
        Assert.Equal(mail.createdTime + 86400, mail.expriedTime);
        Assert.Equal([5L, 20L], mail.resNumber!.Order());
        Assert.Equal("1.0.0", mail.versionRequired);

        Assert.StartsWith("Gift code TEST42", Host.Await(MailDeveloperCommand.Run("giftcode TEST42 limit=1 gem=7")));
        Assert.Equal("Not a reward: gem=lots", Host.Await(MailDeveloperCommand.Run("giftcode TEST43 gem=lots")));
        Assert.Contains("not written: Invalid", Host.Await(MailDeveloperCommand.Run("giftcode bad-code gem=1")));
        // The admin role was the command's only: the player's own calls do not keep it.
        Assert.Equal(CloudStatus.Forbidden, Host.Await(GameCloud.Docs.QueryAsync(CloudPaths.Mails(bob))).Status);

        long gems = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);
        // The code was written in capitals and is claimed in lower case, so the claim must not
        // depend on case.
        Host.Await(GiftCodeManager.ClaimGiftCode("test42"));
        Assert.Equal(gems + 7, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.Empty(_w.Errors);
    }
}

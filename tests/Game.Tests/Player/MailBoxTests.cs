/*
 * Runs the mail box from stored documents to what the player sees and receives. Most tests go Home
 * signed out, sign up, write mails straight into the account's collection through Store, and call
 * MailBoxManager.GetMails; they then check the fetched list, the screen's controls, the balances
 * or the stored JSON. The welcome test signs up before going home, so that the home's own fetch is
 * the one under test. MailBoxManager, GameCloud and GameSystems are static, so Dispose puts back
 * what a test changed. Waiting is done by stepping the headless host.
 */
using Engine;
using Engine.UI;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using Services;

namespace Game.Tests.Player;

/// <summary>The mail box over the embedded store: fetch, welcome mails, the screens, claims and their failures.</summary>
public sealed class MailBoxTests : IDisposable
{
    private readonly HomeWorld _w = new();
    private HeadlessHost Host => _w.Host;
    private IEnumerable<string> Errors => _w.Errors.Select(e => e.Message);
    /// <summary>
    /// Looked up at each use, so it follows whichever client is installed at that moment. The cast
    /// needs that client to be the embedded one.
    /// </summary>
    private static GameStore Store => ((EmbeddedGameServices)GameCloud.Client).Store;
    private static long Gems => MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);

    /// <summary>
    /// Captured as the test object is constructed, before a test body can change the version, so
    /// Dispose can restore it.
    /// </summary>
    private readonly string _version = GameSystems.ApplicationVersion;

    /// <summary>
    /// The version and the cloud are static and would leak into later tests; the world goes last,
    /// after the cloud has been reset.
    /// </summary>
    public void Dispose()
    {
        GameSystems.ApplicationVersion = _version;
        GameCloud.Reset();
        _w.Dispose();
    }

    // Home first, signed out: its own fetch sends nothing, so each test's box holds only the mails it writes.
    private void Home()
    {
        GameCode();
        HomeWorld.SeedReturningPlayer();
        _w.GoHome();
    }

    /// <summary>
    /// Returns the user id that CloudPaths.Mails needs. It switches to the game's context itself,
    /// because the welcome test calls it without Home.
    /// </summary>
    private string SignUp(string name = "Alice")
    {
        GameCode();
        var r = Host.Await(GameCloud.Auth.SignUpAsync(name, "long password"));
        Assert.True(r.Ok, r.Status.ToString());
        return r.Value!.UserId;
    }

    private void Wait(float seconds) => Host.RunFor(seconds);

    /// <summary>
    /// resType, resId and resNumber are parallel lists: entry 0 of each together describes one
    /// reward, here 50 of money id 2, which is paid out as gems. A null version means the mail
    /// names no required version.
    /// </summary>
    private static string Mail(string id, long created, string? version = null, bool rewards = true, string subject = "Hello") =>
        MailDocuments.ToJson(new PlayerMailBox
        {
            id = id, subject = subject, content = "Body", createdTime = created, versionRequired = version,
            resType = rewards ? [EnumBase.ResourceTypes.Money] : null, resId = rewards ? ["2"] : null, resNumber = rewards ? [50] : null,
        });

    /// <summary>
    /// The three frames let the feature create its screen before Find looks for it. Call it after
    /// Home, which sets the game's context.
    /// </summary>
    private MailBoxController OpenScreen()
    {
        AsGameCode(() => GameSystems.Instance.InitFeature(EnumBase.Features.MailBox));
        Host.Step(3);
        return HomeWorld.Find<MailBoxController>();
    }

    [Fact]
    public void A_new_account_gets_the_welcome_mails_once_and_claims_the_gift_once()
    {
        // Seeding and signing up come before GoHome here, unlike in Home(), so the first fetch
        // already has an account to read.
        HomeWorld.SeedReturningPlayer();
        string me = SignUp();
        // Home's start fetches: the service finds the box empty and writes the welcome pair into it first.
        _w.GoHome();
        Assert.True(_w.RunUntil(() => MailBoxManager.Mails is { Count: 2 }));
        Assert.True(MailBoxManager.HaveNotif());
        var gift = MailBoxManager.Mails!.Single(m => m.HasResources);
        Assert.Equal("#mail_welcome_newbie", gift.subject);

        // The home's mail button opens the screen, which shows both without a second fetch; a tap on the gift's row
        // opens its detail, which offers the claim and marks it read.
        var mailButton = HomeWorld.Find<HomeBattlePopupController>()._featuresObjectButton.Single(o => o.name == "MailBox");
        Tap(mailButton.GetComponent<Button>()!);
        Assert.True(_w.RunUntil(() => EngineObject.FindObjectOfType<MailBoxController>() is { _scrollView.ShownItemCount: 2 }));
        var screen = HomeWorld.Find<MailBoxController>();
        // A second of running gives an unwanted second fetch time to reveal itself through its
        // "Refresh again" toast.
        Host.RunFor(1f);
        Assert.DoesNotContain(GameSystems.ToastLog, t => t.StartsWith("Refresh again", StringComparison.Ordinal));
        var list = screen._scrollView!;
        // The row is found by mail id, since the test makes no assumption about which of the two
        // welcome mails is listed first.
        var giftRow = Enumerable.Range(0, list.ShownItemCount).Select(i => list.GetShownItemByIndex(i).GetComponent<MailContentController>()!)
            .Single(r => r._thisData!.id == gift.id);
        Tap(giftRow);
        Assert.True(_w.RunUntil(() => screen._mailDetail!.gameObject.activeSelf));
        var detail = screen._mailDetail!;
        Assert.True(detail._claimButton!.gameObject.activeSelf);
        Assert.False(detail._missRewardText!.activeSelf);
        Assert.Equal(3, detail._rewardParent!.Children.Count(c => c.gameObject.activeSelf));
        // Checked in the store and not only on screen: opening the detail must have written the
        // read mark to the server's document.
        Assert.Contains("\"readed\":true", Store.GetDocument(CloudPaths.Mails(me), gift.id!).Document!.Json);

        long gems = Gems, gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);
        Host.RunFor(0.5f);
        Tap(detail._claimButton);
        // The result is ignored on purpose of the next line: if no gems arrive the wait runs out,
        // and the comparison below then reports the actual balance.
        _w.RunUntil(() => Gems != gems);
        Assert.Equal(gems + 100, Gems);
        Assert.Equal(gold + 1000, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        Assert.False(MailBoxManager.CanClaim(gift.id!));

        // Nothing grants twice, and the welcome pair is never written a second time.
        Assert.False(Host.Await(MailBoxManager.ClaimReward(gift.id!)));
        // False means that nothing was written, because the box already has its mails; the count
        // of two confirms it.
        Assert.False(Store.EnsureWelcomeMails(me));
        Assert.Equal(2, Store.QueryPage(CloudPaths.Mails(me)).Documents.Count);
        Assert.Equal(gems + 100, Gems);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_box_is_newest_first_the_version_rule_holds_and_refresh_waits_five_seconds()
    {
        Home();
        string me = SignUp();
        // The claim rule compares a mail's version with this one, so it is fixed here instead of
        // relying on the running build.
        GameSystems.ApplicationVersion = "1.2.4";
        string box = CloudPaths.Mails(me);
        // Written out of date order on purpose of the sort check: creation times 300, 200, 150 and
        // 100 must come back as new, mid, empty, old.
        Store.SetDocument(box, "old", Mail("old", 100));
        Store.SetDocument(box, "new", Mail("new", 300, version: "1.2.4"));
        Store.SetDocument(box, "mid", Mail("mid", 200, version: "1.2.3"));
        Store.SetDocument(box, "empty", Mail("empty", 150, version: ""));
        // The first argument decides about the waiting time: false respects the five seconds,
        // while tests that pass true can fetch twice in a row.
        Host.Await(MailBoxManager.GetMails(false, true, true));
        Assert.Equal(["new", "mid", "empty", "old"], MailBoxManager.Mails!.Select(m => m.id));
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.Success, FirebaseFirestoreManager.WaitingStatus);
        Assert.True(MailBoxManager.CanClaim("new"));
        // Versions must match exactly; 1.2.3 is refused on 1.2.4 although it is the older one, so
        // this is not a minimum version.
        Assert.False(MailBoxManager.CanClaim("mid"));
        Assert.False(MailBoxManager.CanClaim("empty"));

        // Read, a mail for another version no longer lights the badge.
        foreach (var m in MailBoxManager.Mails!) m.readed = true;
        // This shortens the list in memory while the store keeps four mails. The count therefore
        // tells whether a later call fetched: 2 means it did not, 4 means it did.
        MailBoxManager.Mails!.RemoveAll(m => m.id is "new" or "old");
        Assert.False(MailBoxManager.HaveNotif());

        // Two seconds later a refresh sends nothing and says how long to wait; after five it fetches again.
        Wait(2);
        Host.Await(MailBoxManager.GetMails(false, true, true));
        // Five seconds less the two already waited leaves 3.
        Assert.Equal("Refresh again in 3 s.", GameSystems.ToastLog[^1]);
        Assert.Equal(2, MailBoxManager.Mails!.Count);
        // 2 + 3.1 = 5.1 seconds since the first fetch, just past the limit.
        Wait(3.1f);
        Host.Await(MailBoxManager.GetMails(false, true, true));
        Assert.Equal(4, MailBoxManager.Mails!.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Signed_out_nothing_is_fetched_and_the_screen_says_so()
    {
        Home();
        var screen = OpenScreen();
        _w.RunUntil(() => screen._notHaveMailText!.activeSelf);
        // Null means no fetch took place; a fetch that fails leaves an empty list instead, as the
        // failed-claim test shows.
        Assert.Null(MailBoxManager.Mails);
        Assert.Contains(Ui.L("#email_login_required"), GameSystems.ToastLog);
        Assert.True(screen._notHaveMailText!.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_detail_claims_the_mail_it_shows_even_after_a_refresh_moved_it()
    {
        Home();
        string me = SignUp();
        string box = CloudPaths.Mails(me);
        Store.SetDocument(box, "first", Mail("first", 100));
        Host.Await(MailBoxManager.GetMails(true, false, false));
        var screen = OpenScreen();
        // The detail is opened by mail id. Were the claim to go by list position, the refresh
        // below would put "newer" in that place and the wrong mail would be claimed.
        AsGameCode(() => screen.ShowMailDetail("first"));
        Host.Step(2);

        // A newer mail arrives and a refresh puts it at the top, where "first" was.
        Store.SetDocument(box, "newer", Mail("newer", 500));
        Host.Await(MailBoxManager.GetMails(true, false, false));
        Assert.Equal("newer", MailBoxManager.Mails![0].id);
        Host.Await(screen._mailDetail!.OnClaimReward());
        // Both documents are checked, so a claim that landed on the wrong mail, or on both, fails.
        Assert.Contains("\"claimed\":true", Store.GetDocument(box, "first").Document!.Json);
        Assert.Contains("\"claimed\":false", Store.GetDocument(box, "newer").Document!.Json);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Mail_text_is_shown_as_written_and_the_detail_opens_whole_after_a_close()
    {
        Home();
        string me = SignUp();
        Store.SetDocument(CloudPaths.Mails(me), "m", Mail("m", 100, subject: "<color=red>Free</color> gems"));
        Host.Await(MailBoxManager.GetMails(true, false, false));
        var screen = OpenScreen();
        var row = screen._scrollView!.GetShownItemByIndex(0).GetComponent<MailContentController>()!;
        // With rich text off the tags in a subject are printed as characters, so mail text cannot
        // restyle the screen.
        Assert.False(row._subject!.richText);
        Assert.Equal("<color=red>Free</color> gems", row._subject.text);

        AsGameCode(() => screen.ShowMailDetail("m"));
        Host.Step(2);
        Assert.False(screen._mailDetail!._subject!.richText);
        // Closed half-way through its shrink and fade, then opened again: full size, the dimmer at its opacity.
        AsGameCode(screen.CloseMailDetail);
        // Eight frames stop inside the closing animation; the thirty after reopening let the
        // opening one finish. A closing animation still running would leave the panel shrunk,
        // faded or hidden, which the three checks below would catch.
        Host.Step(8);
        AsGameCode(() => screen.ShowMailDetail("m"));
        Host.Step(30);
        Assert.Equal(1f, screen._mailDetail.transform.localScale.X);
        Assert.Equal(screen._detailDimAlpha, screen._detailBackgroundImage!.color.a, 3);
        Assert.True(screen._mailDetail.gameObject.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_update_mail_names_its_version_and_a_mail_for_another_version_shows_why_it_cannot_be_claimed()
    {
        Home();
        string me = SignUp();
        // Mail() returns JSON, so it is read back into an object to set the type and then
        // serialised again. The subject carries just the version, and the update type makes the
        // screens build the sentence around it. 9.9.9 has to differ from the running version for
        // the claim to be refused.
        var update = MailDocuments.ReadMail(Mail("up", 100, version: "9.9.9", subject: "9.9.9"))!;
        update.mailType = EnumBase.MailBoxTypes.UpdateNewVersion;
        Store.SetDocument(CloudPaths.Mails(me), "up", MailDocuments.ToJson(update));
        Host.Await(MailBoxManager.GetMails(true, false, false));
        var screen = OpenScreen();
        var row = screen._scrollView!.GetShownItemByIndex(0).GetComponent<MailContentController>()!;
        Assert.Equal("Update to version 9.9.9", row._subject!.text);

        AsGameCode(() => screen.ShowMailDetail("up"));
        Host.Step(2);
        var detail = screen._mailDetail!;
        Assert.Equal("Update to version 9.9.9", detail._subject!.text);
        Assert.False(detail._claimButton!.gameObject.activeSelf);
        Assert.True(detail._missRewardText!.activeSelf);
        // The reward is still listed although it cannot be claimed.
        Assert.Equal(1, detail._rewardParent!.Children.Count(c => c.gameObject.activeSelf));
        // Read now, but its rewards for another version do not keep the badge on.
        Assert.False(MailBoxManager.HaveNotif());
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(CloudStatus.Unavailable)]
    [InlineData(CloudStatus.Failed)]
    [InlineData(CloudStatus.RateLimited)]
    public void A_failed_claim_grants_nothing_and_says_so(CloudStatus fault)
    {
        Home();
        string me = SignUp();
        Store.SetDocument(CloudPaths.Mails(me), "m", Mail("m", 100));
        Host.Await(MailBoxManager.GetMails(true, false, false));
        long gems = Gems;
        // Armed after the successful fetch, so the fault hits the claim. It is used up by that
        // call, which is why it is armed again for the fetch further down.
        GameCloud.Faults.FailNext(fault);
        Assert.False(Host.Await(MailBoxManager.ClaimReward("m")));
        Assert.Equal(gems, Gems);
        Assert.Equal(Ui.L("#mail_claim_failed"), GameSystems.ToastLog[^1]);
        // The mail stays claimable here and unclaimed in the store, so the player can try again.
        Assert.True(MailBoxManager.CanClaim("m"));
        Assert.Contains("\"claimed\":false", Store.GetDocument(CloudPaths.Mails(me), "m").Document!.Json);

        // A failed fetch leaves the box empty and faulted.
        GameCloud.Faults.FailNext(fault);
        Host.Await(MailBoxManager.GetMails(true, false, false));
        // The earlier list, which held "m", is replaced by an empty one and not kept.
        Assert.Empty(MailBoxManager.Mails!);
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.Faulted, FirebaseFirestoreManager.WaitingStatus);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Two_devices_racing_one_mail_are_granted_it_once()
    {
        // A real file in a folder of its own, because two clients must open the same store and
        // parallel runs must not share it.
        string folder = Path.Combine(Path.GetTempPath(), "rh-mail-" + Guid.NewGuid().ToString("N"));
        try
        {
            Home();
            // The path has to be set before InstallEmbedded, and after Home, which still runs on
            // the client installed earlier.
            GameCloud.DefaultStorePath = Path.Combine(folder, "services.db");
            var a = GameCloud.InstallEmbedded();
            string me = Host.Await(a.SignUpAsync("Alice", "long password")).Value!.UserId;
            a.Store.SetDocument(CloudPaths.Mails(me), "m", Mail("m", 100));
            Host.Await(MailBoxManager.GetMails(true, false, false));

            // The other device: its own client on the same store, signed in to the same account.
            using var b = new EmbeddedGameServices(GameCloud.DefaultStorePath, new CloudSessionFile(null), new CloudFaults());
            Host.Await(b.SignInAsync("Alice", "long password"));
            long gems = Gems;
            // Both claims are started before either is awaited, so they overlap; RunUntil then
            // turns the engine loop until both are done.
            var here = MailBoxManager.ClaimReward("m");
            var there = b.ClaimMailAsync("m");
            Host.RunUntil(() => here.IsCompleted && there.IsCompleted);
            bool grantedHere = Host.Await(here);
            // Exactly one side must win, but either may. The balance here grows by 50 only if this
            // device won, since the other client pays nothing into this profile.
            Assert.NotEqual(grantedHere, Host.Await(there).Ok);
            Assert.Equal(grantedHere ? gems + 50 : gems, Gems);
            if (!grantedHere) Assert.Equal(Ui.L("#mail_already_claimed"), GameSystems.ToastLog[^1]);
            Assert.Empty(Errors);
        }
        finally
        {
            GameCloud.Reset();
            // Pooled SQLite connections can keep the database file open and block the delete, so
            // they are released first. A folder that still cannot be removed, or was never
            // created, is ignored: both cases raise an IOException.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A plain call that marks steps the game itself would take. It sets no context, so Home or
    /// SignUp must have run before it.
    /// </summary>
    private static void AsGameCode(Action a) => a();

    // A tap where the control is drawn: the pointer goes down one frame and up the next.
    private void Tap(Component c) => _w.Tap(c);

    // The test body runs as game code from here on: work it starts (toasts, fetches) resumes on the engine's
    // loop, never on the test framework's context, which would wait for it after the test.
    private void GameCode() => SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
}

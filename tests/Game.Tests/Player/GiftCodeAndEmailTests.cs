/*
 * Runs gift codes and the e-mail list against the embedded store, from the player's side and from
 * the store's side. A test calls Home first, then signs up an account, seeds documents or files
 * directly in the store, and awaits the manager through the host. Results are read from the
 * wallet, the toast log, the waiting status and the store itself. Wallet and claimed list belong
 * to the device, so they carry over when the account changes unless a test clears them.
 */
using Engine;
using Game.Bus.Cloud;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using Services;

namespace Game.Tests.Player;

/// <summary>Gift codes claimed through the store's claim, and the e-mail list file.</summary>
public sealed class GiftCodeAndEmailTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly HomeWorld _w = new();
    private HeadlessHost Host => _w.Host;
    private IEnumerable<string> Errors => _w.Errors.Select(e => e.Message);
    /// <summary>
    /// The cast holds only while the client is the embedded one. It lets a test seed and inspect
    /// what the store keeps without going through the managers.
    /// </summary>
    private static GameStore Store => ((EmbeddedGameServices)GameCloud.Client).Store;
    private static long Gems => MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);
    private static FirebaseFirestoreManager.FirestoreStatus Status => FirebaseFirestoreManager.WaitingStatus;

    public GiftCodeAndEmailTests() { }

    public void Dispose()
    {
        // The cloud client is static and would otherwise outlive this test.
        GameCloud.Reset();
        _w.Dispose();
    }

    private void Home()
    {
        // Set before any cloud call is awaited, so that continuations are posted to the host's
        // main thread.
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
        HomeWorld.SeedReturningPlayer();
        _w.GoHome();
    }

    private string SignUp(string name)
    {
        var r = Host.Await(GameCloud.Auth.SignUpAsync(name, "long password"));
        Assert.True(r.Ok, r.Status.ToString());
        return r.Value!.UserId;
    }

    private void SignInAs(string name)
    {
        Host.Await(GameCloud.Auth.SignOutAsync());
        // A name not seen before fails to sign in and is signed up instead, so callers need not
        // know whether the account exists.
        if (!Host.Await(GameCloud.Auth.SignInAsync(name, "long password")).Ok) SignUp(name);
        // Another account's profile on this device starts with its own claimed list.
        PlayerData.AccountData.GiftCodeClaimed.Clear();
    }

    /// <summary>
    /// By default an active code without a limit, paying 25 gems. Type, id and number are parallel
    /// arrays: entry 0 of each describes the one reward.
    /// </summary>
    private static void Code(string code, bool active = true, bool limited = false, long limit = 0, long claimed = 0) =>
        Store.SetDocument(CloudPaths.GiftCode, code, MailDocuments.ToJson(new GiftCodeModel
        {
            id = code, resType = [EnumBase.ResourceTypes.Money], resId = ["2"], resNumber = [25],
            isActive = active, isLimit = limited, limitTimes = limit, claimedTimes = claimed,
        }));

    private string Claim(string typed)
    {
        // The log keeps growing, so only a toast added by this claim is returned, the last if
        // there are several. An empty result means that nothing was said, which is how a
        // successful claim looks.
        int toasts = GameSystems.ToastLog.Count;
        Host.Await(GiftCodeManager.ClaimGiftCode(typed));
        return GameSystems.ToastLog.Count > toasts ? GameSystems.ToastLog[^1] : "";
    }

    [Fact]
    public void A_code_is_claimed_once_per_account_until_its_limit()
    {
        Home();
        SignUp("Alice");
        Code("ABC123", limited: true, limit: 2);
        long gems = Gems;

        // Typed in lower case with spaces, it is the code ABC123; granted once, remembered, counted by the store.
        Assert.Equal("", Claim("  abc123 "));
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.Success, Status);
        Assert.Equal(gems + 25, Gems);
        Assert.Contains("ABC123", PlayerData.AccountData.GiftCodeClaimed);
        Assert.Contains("\"claimedTimes\":1", Store.GetDocument(CloudPaths.GiftCode, "ABC123").Document!.Json);
        Assert.Equal(Ui.L("#gift_code_used"), Claim("ABC123"));
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.Faulted, Status);

        // The same account on a device that does not remember it: the store refuses it.
        PlayerData.AccountData.GiftCodeClaimed.Clear();
        Assert.Equal(Ui.L("#gift_code_used"), Claim("ABC123"));
        Assert.Equal(gems + 25, Gems);

        // A second account takes the last claim; a third finds it used up.
        SignInAs("Bob");
        Assert.Equal("", Claim("ABC123"));
        SignInAs("Carol");
        // A used-up code gets the same text as an unknown one, not the "used" text, which is for
        // an account that has claimed it before.
        Assert.Equal(Ui.L("#gift_code_wrong"), Claim("ABC123"));
        Assert.Contains("\"claimedTimes\":2", Store.GetDocument(CloudPaths.GiftCode, "ABC123").Document!.Json);
        // The wallet stays with the device across sign-ins: 25 from Alice's claim, 25 from Bob's
        // and nothing from Carol's.
        Assert.Equal(gems + 50, Gems);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("", "#gift_code_input_please", false)]
    [InlineData("   ", "#gift_code_input_please", false)]
    [InlineData("ABC12", "#gift_code_wrong", false)]
    [InlineData("ABC-123", "#gift_code_wrong", false)]
    [InlineData("../GiftCode/ABC123", "#gift_code_wrong", false)]
    [InlineData("ÀBC1234", "#gift_code_wrong", false)]
    [InlineData("NOSUCH1", "#gift_code_wrong", true)]
    [InlineData("OFF123", "#gift_code_wrong", true)]
    [InlineData("EMPTY1", "#gift_code_wrong", true)]
    public void Malformed_unknown_inactive_and_empty_codes_grant_nothing(string typed, string toast, bool sent)
    {
        Home();
        SignUp("Alice");
        Code("OFF123", active: false);
        // Active and without a limit, but with no reward fields: it is found, and must still be
        // refused.
        Store.SetDocument(CloudPaths.GiftCode, "EMPTY1", """{"id":"EMPTY1","isActive":true,"isLimit":false}""");
        long gems = Gems;
        // Read after the sign-up and the seeding, so the difference below comes from the claim
        // alone.
        int calls = GameCloud.Faults.Calls;
        Assert.Equal(Ui.L(toast), Claim(typed));
        // Text that is too short or has other characters than plain letters and digits is refused
        // before any call. NOSUCH1, OFF123 and EMPTY1 are well formed, so only the store's answer
        // can rule them out.
        Assert.Equal(sent, GameCloud.Faults.Calls > calls);
        Assert.Equal(gems, Gems);
        Assert.Empty(PlayerData.AccountData.GiftCodeClaimed);
        // Each way of refusing must also end the wait, including those that never reach the store.
        Assert.NotEqual(FirebaseFirestoreManager.FirestoreStatus.Waiting, Status);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Signed_out_a_code_is_not_sent_and_the_player_is_told_that_gift_codes_need_a_sign_in()
    {
        Home();
        Code("ABC123");
        long gems = Gems;
        int calls = GameCloud.Faults.Calls;

        string told = Claim("ABC123");

        Assert.Equal(Ui.L(GiftCodeManager.LoginRequiredKey), told);
        Assert.NotEqual(Ui.L("#email_login_required"), told); // the mail box's own text is about mail
        Assert.Equal(calls, GameCloud.Faults.Calls);
        Assert.Equal(gems, Gems);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(CloudStatus.Unavailable)]
    [InlineData(CloudStatus.Failed)]
    [InlineData(CloudStatus.Unauthorized)]
    public void A_store_failure_leaves_the_wallet_and_the_code_as_they_were(CloudStatus fault)
    {
        Home();
        SignUp("Alice");
        Code("GIFT01");
        long gems = Gems;
        // Armed after the sign-up and just before the claim, because it is the next call that
        // fails.
        GameCloud.Faults.FailNext(fault);
        Assert.NotEqual("", Claim("GIFT01"));
        Assert.Equal(FirebaseFirestoreManager.FirestoreStatus.Faulted, Status);
        Assert.Equal(gems, Gems);
        // The code is not remembered as claimed, so a later try is not refused on the device.
        Assert.Empty(PlayerData.AccountData.GiftCodeClaimed);
        Assert.Contains("\"claimedTimes\":0", Store.GetDocument(CloudPaths.GiftCode, "GIFT01").Document!.Json);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_email_list_file_is_made_on_first_use_shown_last_first_and_dropped_for_another_account()
    {
        Home();
        string alice = SignUp("Alice");
        // First use: no file, so the empty list is stored and nothing is announced.
        int loaded = 0;
        EventBus.AddListener(EmailManager.LoadedEvent, () => loaded++);
        Host.Await(EmailManager.GetAllEmail());
        // Extra frames give a late event the chance to arrive before the count is checked.
        Host.Step(5);
        Assert.Equal(0, loaded);
        var stored = Store.GetFile(CloudPaths.EmailList(alice));
        Assert.Empty(EmailListFormat.Read(stored.Data!)!.AllEmails);

        // A file holding A, B, C shows C, B, A, with the rewards read back by kind.
        var model = new EmailModel();
        foreach (var t in new[] { "A", "B", "C" })
            model.AllEmails.Add(new EmailDetailModel { Title = t, Content = "<b>" + t + "</b>", ExpiredTime = 1_700_000_000, Rewards = [new MoneyResouces { Id = 2, Quantity = 5 }, new HeroResources { Id = 3, HeroId = "3", Quantity = 1 }] });
        // B stands in the middle, so it keeps index 1 when the order is reversed. Its missing
        // rewards must come back as null, not as an empty list.
        model.AllEmails[1].Rewards = null;
        Store.PutFile(CloudPaths.EmailList(alice), EmailListFormat.Write(model));
        Host.Await(EmailManager.GetAllEmail());
        // Still one in total: the first load announced nothing, this one did.
        Assert.Equal(1, loaded);
        Assert.Equal(["C", "B", "A"], EmailManager.EmailData!.AllEmails.Select(e => e.Title));
        var first = EmailManager.EmailData.AllEmails[0];
        Assert.Equal("<b>C</b>", first.Content);
        Assert.Null(EmailManager.EmailData.AllEmails[1].Rewards);
        // IsType asks for the exact class, so a reward read back as its base type would fail even
        // with the right id and quantity.
        Assert.Equal("3", Assert.IsType<HeroResources>(first.Rewards![1]).HeroId);
        Assert.Equal(5, first.Rewards[0].Quantity);

        // A damaged file leaves the cache; another account's sign-in drops it.
        Store.PutFile(CloudPaths.EmailList(alice), [0, 1, 0, 0, 0, 255, 3]);
        Host.Await(EmailManager.GetAllEmail());
        // The three messages from the last good load are still there, so a failed read does not
        // empty the mail box.
        Assert.Equal(3, EmailManager.EmailData!.AllEmails.Count);
        Host.Await(GameCloud.Auth.SignOutAsync());
        SignUp("Bob");
        // Called after the switch to Bob, when the cached list still holds Alice's mail.
        EmailManager.DropIfAccountChanged();
        Assert.Null(EmailManager.EmailData);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(0, 14)]
    [InlineData(7, 15)]
    public void An_email_row_shows_its_expiry_day_in_local_time(int offsetHours, int day)
    {
        // The clock's offset decides the local day. The expiry is 22:13 UTC on the 14th; seven
        // hours ahead that is 05:13 on the 15th.
        Host.Clock.Now = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.FromHours(offsetHours));
        var entry = new EmailDetailModel { ExpiredTime = new DateTimeOffset(2026, 3, 14, 22, 13, 0, TimeSpan.Zero).ToUnixTimeSeconds() };
        Assert.Equal(day, EmailManager.ExpiryDay(entry));
    }

    [Fact]
    public void An_item_reward_cannot_go_into_the_email_list_file()
    {
        var model = new EmailModel();
        model.AllEmails.Add(new EmailDetailModel { Title = "x", Rewards = [new ItemResource { Id = 1, Quantity = 1 }] });
        // Writing fails as a whole instead of leaving the reward out, so no list is produced that
        // silently lacks it.
        Assert.Throws<NotSupportedException>(() => EmailListFormat.Write(model));
    }
}

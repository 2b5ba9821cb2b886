/*
 * Signs the journey's player in, writes an e-mail list for that account, and later walks the mail
 * screens under scripted input. SignIn runs in the background from Start, so MailTour begins by
 * waiting until the box holds its mails. Update calls MailTour in the Home step once HeroesTour is
 * done, and the roulette waits until it returns true. Its stops work like those of the heroes
 * tour: MailTo hands on and restarts the timers, MailWait allows ten seconds, and MailMissed
 * stores the failure and quits.
 */
using Engine;
using Engine.UI;
using Game.Bus.Player;
using Game.Bus.Shell;

namespace Desktop;

internal static partial class Journey
{
    // The journey's player is signed in to the embedded game services, so its first home fetch finds an empty box
    // and gets the welcome mails; its e-mail list holds two entries, as an outside writer would leave them.
    private static void SignInJourneyPlayer() => SignIn().Forget();

    /// <summary>
    /// Nobody awaits this task. A refused sign-up ends it without a message, and the e-mail list is
    /// then not written.
    /// </summary>
    private static async Task SignIn()
    {
        var user = await Game.Bus.Cloud.GameCloud.Auth.SignUpAsync("Journey", "journey-password");
        if (!user.Ok || user.Value is null) return;
        // Times are Unix seconds, so 7 * 86400 = 604800 keeps the first entry for seven days and 3
        // * 86400 = 259200 the second for three.
        long now = Time.Now.ToUnixTimeSeconds();
        var list = new Game.Dto.EmailModel();
        list.AllEmails.Add(new() { Title = "Spring event", Content = "Double gold on every stage this week.", StartTime = now, ExpiredTime = now + 7 * 86400 });
        list.AllEmails.Add(new() { Title = "Maintenance", Content = "The servers rest on Sunday night.", StartTime = now, ExpiredTime = now + 3 * 86400 });
        // The list is stored under the new user's id. The Emails stop expects exactly these two
        // entries, so adding one here means changing the count there.
        await Game.Bus.Cloud.GameCloud.Files.PutAsync(Game.Bus.Cloud.CloudPaths.EmailList(user.Value.UserId), EmailListFormat.Write(list));
    }

    private sealed partial class Driver
    {
        // After the heroes: the mail button, the list, the rewarded welcome mail's detail, its claim and the reward
        // popup, the detail closed, the e-mail list from its button, then back home.
        private enum MailStop { Start, List, Detail, Claimed, PopupClosing, DetailClosing, Emails, EmailsClosing, ScreenClosing, Done }
        private MailStop _mail;
        /// <summary>
        /// Seconds in the current stop. In Start it also runs while home settles, so that time
        /// counts towards the ten seconds allowed for the mails.
        /// </summary>
        private float _mailFor;

        private bool MailTour(float dt)
        {
            if (_mail == MailStop.Done) return true;
            _mailFor += dt;
            var screen = FindObjectOfType<MailBoxController>();
            switch (_mail)
            {
                case MailStop.Start:
                    if (_settled <= 1f || Blocked()) return false;
                    if (MailBoxManager.Mails is not { Count: >= 2 }) return MailWait("the welcome mails in the box");
                    // The button is picked from the popup's feature buttons by its object name, so
                    // a renamed MailBox object ends in MailMissed.
                    var button = FindObjectOfType<HomeBattlePopupController>()?._featuresObjectButton
                        .FirstOrDefault(o => o.name == "MailBox")?.GetComponent<Button>();
                    if (button is null || !button.gameObject.activeInHierarchy) return MailMissed("the mail button on the home screen");
                    Tap(button);
                    return MailTo(MailStop.List);
                case MailStop.List:
                    if (screen?._scrollView is not { ShownItemCount: >= 2 } list || _mailFor < 1.2f) return MailWait("the mail list after the mail button");
                    Shot("mail-list");
                    Console.WriteLine($"Journey: the mail box holds {MailBoxManager.Mails!.Count} mails");
                    Component? row = null;
                    // Only rows the list view is showing are looked at, and there is no break:
                    // with rewards on rows 0 and 1, row 1 is tapped.
                    for (int i = 0; i < list.ShownItemCount; i++)
                        if (list.GetShownItemByIndex(i).GetComponent<MailContentController>() is { _thisData.HasResources: true } r) row = r;
                    if (row is null) return MailMissed("a mail with rewards in the list");
                    Tap(row);
                    return MailTo(MailStop.Detail);
                case MailStop.Detail:
                    if (screen?._mailDetail is not { } detail || !detail.gameObject.activeInHierarchy || _mailFor < 1f) return MailWait("the mail's detail after a tap on its row");
                    Shot("mail-detail");
                    // The claim button is tested after the detail is up, so a detail without one
                    // fails at once instead of waiting out the ten seconds.
                    if (detail._claimButton is not { } claim || !claim.gameObject.activeInHierarchy) return MailMissed("the claim button of the rewarded mail");
                    Tap(claim);
                    return MailTo(MailStop.Claimed);
                case MailStop.Claimed:
                    if (FindObjectOfType<RewardPopupController>() is null || _mailFor < 1.2f) return MailWait("the reward popup after the claim");
                    Shot("mail-claimed");
                    Back();
                    return MailTo(MailStop.PopupClosing);
                case MailStop.PopupClosing:
                    if (FindObjectOfType<RewardPopupController>() is not null || _mailFor < 0.8f) return MailWait("the reward popup closing on Escape");
                    if (screen?._closeDetailButton is not { } close) return MailMissed("the detail's close button");
                    Tap(close);
                    return MailTo(MailStop.DetailClosing);
                case MailStop.DetailClosing:
                    // && binds before ||, so this waits while the detail is active or 0.8 s have
                    // not passed. A screen that has vanished gets through here and is caught by
                    // the missing e-mail button below.
                    if (screen?._mailDetail is { } open && open.gameObject.activeSelf || _mailFor < 0.8f) return MailWait("the detail closing on its button");
                    if (screen?._emailButton is not { } emails) return MailMissed("the e-mail button of the mail screen");
                    Tap(emails);
                    return MailTo(MailStop.Emails);
                case MailStop.Emails:
                    if (screen?._emailList is not { } list2 || !list2.gameObject.activeInHierarchy || _mailFor < 1f
                        || list2._scrollView is not { ShownItemCount: 2 }) return MailWait("the e-mail list with its two entries after its button");
                    Shot("emails");
                    Back();
                    return MailTo(MailStop.EmailsClosing);
                case MailStop.EmailsClosing:
                    // Escape is pressed twice, once for the list and once for the screen. The
                    // second waits until the list is hidden, or it could be spent on the same
                    // list.
                    if (screen?._emailList is { } shown && shown.gameObject.activeSelf || _mailFor < 0.5f) return MailWait("the e-mail list closing on Escape");
                    Back();
                    return MailTo(MailStop.ScreenClosing);
                case MailStop.ScreenClosing:
                    if (screen is not null || _mailFor < 0.8f) return MailWait("the mail screen closing on Escape");
                    Console.WriteLine("Journey: mail list, mail detail, claim and e-mail list seen");
                    _mail = MailStop.Done;
                    // The roulette needs home steady for over a second, so the count restarts. The
                    // caller sees true on the next call, from the Done test at the top.
                    _settled = 0f;
                    return false;
            }
            return false;
        }

        /// <summary>
        /// Clearing _inStep gives each stop the whole Home limit, so a long tour does not time the
        /// step out.
        /// </summary>
        private bool MailTo(MailStop next)
        {
            _mail = next;
            _mailFor = 0f;
            _inStep = 0f;
            return false;
        }

        /// <summary>
        /// Returns false either way, so a case can return it directly; only past ten seconds does
        /// it record the failure.
        /// </summary>
        private bool MailWait(string what) => _mailFor > 10f ? MailMissed(what) : false;

        private bool MailMissed(string what)
        {
            _failed = what;
            _mail = MailStop.Done;
            Runtime.Current.RequestQuit();
            return false;
        }
    }
}

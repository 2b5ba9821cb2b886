using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

public partial class GameSystems
{
    /// <summary>One shown box and the answer it is waiting for.</summary>
    private sealed class PendingBox
    {
        public readonly TaskCompletionSource<bool?> Answer = new();
    }

    private static PendingBox? s_pendingBox;
    private static readonly List<string> s_toastLog = new();

    /// <summary>Every toast asked for, as shown, oldest first.</summary>
    public static IReadOnlyList<string> ToastLog => s_toastLog;

    private static string Localized(string? text) => text is not null && text.StartsWith('#') ? GetLocalize(text) : text ?? "";

    public void InitMessageBox() => EnsureMessageBox();

    /// <summary>The one message box, made the first time it is needed (a battle started on its own has no shell start-up).</summary>
    public static MessageBoxController? EnsureMessageBox()
    {
        if (EngineObject.IsAlive(MessageBoxController)) return MessageBoxController;
        var template = Resources.Load<GameObject>(ShellTemplates.MessageBoxPath);
        if (template is null) { Log.Error("Message box template missing"); return null; }
        var box = Instantiate(template);
        MessageBoxController = box.GetComponent<MessageBoxController>();
        box.SetActive(false);
        DontDestroyOnLoad(box);
        return MessageBoxController;
    }

    public void SetupSimpleMessage()
    {
        var canvasTemplate = ResourcesManager.Load<GameObject>(ShellTemplates.OverviewCanvasPath);
        if (canvasTemplate != null)
        {
            OverviewCanvas = Instantiate(canvasTemplate);
            OverviewCanvasController = OverviewCanvas.GetComponent<OverviewCanvas>();
            DontDestroyOnLoad(OverviewCanvas);
        }
        SimpleMessageTemplate = Resources.Load<GameObject>(ShellTemplates.SimpleMessagePath);
    }

    public static bool IsMessageBoxShowing() => MessageBoxController != null && MessageBoxController.gameObject.activeSelf;

    /// <summary>Shows the box. Each box has its own answer: a box shown over a waiting one ends the earlier wait unanswered.</summary>
    public Task ShowMessage(string content, string? title, bool isConfirmOnly, Action? methodAccept, Action? methodCancel, bool forceShowButton = false) =>
        ShowMessageBox(content, title, isConfirmOnly, methodAccept, methodCancel, forceShowButton);

    /// <summary><see cref="ShowMessage"/> without the shell object: the battle's confirmations and descriptions use the same box.</summary>
    public static Task ShowMessageBox(string content, string? title, bool isConfirmOnly, Action? methodAccept, Action? methodCancel, bool forceShowButton = false)
    {
        var box = EnsureMessageBox();
        if (box is null) { Log.Error("No message box: " + content); return Task.CompletedTask; }
        box.ForceShowButton = forceShowButton;
        ShowPlainText(box);
        SetText(box.TitleText, string.IsNullOrEmpty(title) ? GetLocalize("#information") : Localized(title));
        SetText(box.MessageText, Localized(content));
        box.IsOnlyConfirm = isConfirmOnly;
        box.SetButtonAcceptMoney();
        return ShowAndWait(box, methodAccept, methodCancel);
    }

    /// <summary>A box with a price on its accept button; the title is shown as given.</summary>
    public Task ShowMessagePriceWithKey(EnumBase.MoneyTypes moneyType, long moneyValue, string contentKey, string? title, Action? methodAccept, Action? methodCancel)
    {
        var box = MessageBoxController;
        if (box is null) { Log.Error("No message box: " + contentKey); return Task.CompletedTask; }
        ShowPlainText(box);
        SetText(box.TitleText, string.IsNullOrEmpty(title) ? GetLocalize("#information") : title);
        SetText(box.MessageText, GetLocalize(contentKey));
        box.IsOnlyConfirm = false;
        box.SetButtonAcceptMoney(moneyType, moneyValue);
        return ShowAndWait(box, methodAccept, methodCancel);
    }

    /// <summary>A box describing one resource (its cell, name and description), yes/no or confirm-only.</summary>
    public Task ShowMessageItem(ResourceBase resource, bool isConfirmOnly, Action? methodAccept, Action? methodCancel)
    {
        var box = MessageBoxController;
        if (box is null) { Log.Error("No message box: " + resource); return Task.CompletedTask; }
        box.ShowMessageItem(resource, isConfirmOnly, methodAccept, methodCancel);
        return ShowAndWait(box, methodAccept, methodCancel);
    }

    private static void ShowPlainText(MessageBoxController box)
    {
        box.ItemContentGroup?.SetActive(false);
        box.MessageItemText?.gameObject.SetActive(false);
        box.MessageText?.gameObject.SetActive(true);
    }

    private static void SetText(Engine.UI.Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static Task ShowAndWait(MessageBoxController box, Action? methodAccept, Action? methodCancel)
    {
        box.ShowGeneration++;
        if (box.gameObject.activeSelf) box.ReopenIfClosing();
        box.gameObject.SetActive(true);
        MessageBoxResult = null;
        s_pendingBox?.Answer.TrySetResult(null);
        var pending = new PendingBox();
        s_pendingBox = pending;
        return WaitingMessageBoxAction(pending, methodAccept, methodCancel);
    }

    private static async Task WaitingMessageBoxAction(PendingBox pending, Action? methodAccept, Action? methodCancel)
    {
        bool? answer = await pending.Answer.Task;
        await EngineTask.NextFrame(); // the callback runs on the frame after the answer, while the box fades out
        if (answer == true) methodAccept?.Invoke();
        else if (answer == false) methodCancel?.Invoke();
    }

    /// <summary>The box's answer: true accept, false cancel.</summary>
    internal static void AnswerMessageBox(bool accepted)
    {
        MessageBoxResult = accepted;
        var pending = s_pendingBox;
        s_pendingBox = null;
        pending?.Answer.TrySetResult(accepted);
    }

    /// <summary>The box closes: a wait that got no answer ends without running either callback.</summary>
    internal static void DismissMessageBox()
    {
        var pending = s_pendingBox;
        s_pendingBox = null;
        pending?.Answer.TrySetResult(null);
    }

    // ---------------- toasts ----------------

    /// <summary>Queues a toast; queued toasts follow each other 130 ms apart.</summary>
    public static void ShowSimpleMessage(string text)
    {
        string shown = Localized(text);
        s_toastLog.Add(shown);
        SimpleNotifWaitLine.Enqueue(shown);
        if (IsShowingSimpleNotif) return;
        if (!EngineObject.IsAlive(TryInstance())) { Log.Info("toast: " + shown); SimpleNotifWaitLine.Clear(); return; }
        Instance.StartShowSimpleMessage().Forget();
    }

    private static GameSystems? TryInstance() => FindObjectOfType<GameSystems>(true);

    public async Task StartShowSimpleMessage()
    {
        IsShowingSimpleNotif = true;
        try
        {
            while (true)
            {
                if (SimpleMessageTemplate != null && SimpleNotifWaitLine.Count > 0)
                {
                    var toast = Instantiate(SimpleMessageTemplate, OverviewCanvasController?.ParentSimpleMessage);
                    toast.SetActive(false);
                    if (toast.GetComponent<SimpleMessageController>() is { } c) c.InitData(SimpleNotifWaitLine.Dequeue());
                    toast.SetActive(true);
                }
                else if (SimpleNotifWaitLine.Count > 0) Log.Info("toast: " + SimpleNotifWaitLine.Dequeue());
                await EngineTask.DelayRealtime(0.13f);
                if (SimpleNotifWaitLine.Count == 0) return;
            }
        }
        finally
        {
            IsShowingSimpleNotif = false;
        }
    }

    /// <summary>After a purchase, once: the reminder to link an account, for a player who has not signed in.</summary>
    public static void ShowWarningLogin()
    {
        var save = PlayerData.PlayerSaveLoadData;
        if (save.isShowedWarningLogin || Game.Bus.Cloud.GameCloud.Auth.CurrentUser is not null) return;
        save.isShowedWarningLogin = true;
        Instance.ShowMessage("#not_sign_in_yet", "#warning", false, () => Instance.InitFeature(EnumBase.Features.AccountLinkInfo), null).Forget();
    }

    public void ShowWaitingGiftCode(bool isShow) => OverviewCanvasController?.WaitingGiftCode(isShow);
}

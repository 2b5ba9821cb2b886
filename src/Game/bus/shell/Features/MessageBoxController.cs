using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// The one modal message box: yes/no, single button (confirm-only with the accept button forced) or information
/// (no buttons, a background tap closes it without an answer).
/// </summary>
public class MessageBoxController : FeatureBaseController
{
    public Button? AcceptButton;
    public Button? CancelButton;
    public SimpleButtonIconController? CancelController;
    public SimpleButtonIconController? AcceptController;
    public GameObject? GroupButton;
    public GameObject? ItemContentGroup;
    public Label? TitleText;
    public Label? MessageText;
    public Label? MessageItemText;
    public bool IsOnlyConfirm;
    public Button? _backgroundButton;
    /// <summary>The corner close of an information box (a box with no buttons).</summary>
    public Button? CloseButton;
    public ItemElementController? ItemElement;
    public bool ForceShowButton;

    /// <summary>Bumped by every show, so a close that finishes after a newer show leaves the new box up.</summary>
    internal int ShowGeneration;

    /// <summary>True from a close until its fade ends.</summary>
    public bool IsClosing { get; private set; }

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        AcceptButton?.onClick.AddListener(Accept);
        CancelButton?.onClick.AddListener(Cancel);
        CloseButton?.onClick.AddListener(() => CloseMe(false, null));
        _backgroundButton = MainBackground?.gameObject.GetComponent<Button>();
    }

    /// <summary>The box has no buttons: a background tap, its close or the back key closes it without an answer.</summary>
    public bool IsInformation => IsOnlyConfirm && !ForceShowButton;

    protected override void SetupBeforeFirstFrame() { }

    protected override void Update()
    {
        // The keys answer only a yes/no box: both buttons set visible (or both hidden).
        if (AcceptButton is null || CancelButton is null || IsClosing) return;
        if (IsInformation)
        {
            if (ShellInput.BackKeyDown) CloseMe(false, null);
            return;
        }
        if (AcceptButton.gameObject.activeSelf != CancelButton.gameObject.activeSelf) return;
        if (ShellInput.EnterKeyDown) Accept();
        else if (ShellInput.BackKeyDown) Cancel();
    }

    protected override void OnShown()
    {
        IsClosing = false;
        CancelButton?.gameObject.SetActive(!IsOnlyConfirm);
        GroupButton?.SetActive(!IsOnlyConfirm);
        float d = GameSystems.AnimationDurationUI;
        if (MainUI != null)
        {
            MainUI.DOKill();
            MainUI.localScale = new Vector3(0, 0, 1);
            Ui.Scale(MainUI, 1, d, Ease.OutBack);
        }
        if (MainBackground != null)
        {
            Tweens.Kill(MainBackground);
            Ui.Fade(MainBackground, _backgroundAlpha, d);
        }
        _backgroundButton?.onClick.RemoveAllListeners();
        CloseButton?.gameObject.SetActive(IsInformation);
        if (IsOnlyConfirm)
        {
            if (!ForceShowButton)
                _backgroundButton?.onClick.AddListener(() => CloseMe(false, null));
            else
            {
                AcceptButton?.gameObject.SetActive(true);
                GroupButton?.SetActive(true);
            }
        }
    }

    protected override void OnHidden()
    {
        AcceptButton?.gameObject.SetActive(true);
        CancelButton?.gameObject.SetActive(true);
        ForceShowButton = false;
        IsOnlyConfirm = false;
        IsClosing = false;
    }

    /// <summary>A show that lands during the closing fade: the box comes back instead of vanishing under the new texts.</summary>
    internal void ReopenIfClosing()
    {
        if (!IsClosing || !gameObject.activeSelf) return;
        GameSystems.IsControl = true;
        OnShown();
    }

    public void SetButtonAcceptMoney()
    {
        AcceptController?.InitData(GameSystems.GetLocalize("#yes"));
        CancelController?.InitData(GameSystems.GetLocalize("#no"));
    }

    /// <summary>The accept label shows the price, without the affordability colour.</summary>
    public void SetButtonAcceptMoney(EnumBase.MoneyTypes moneyType, long moneyValue) =>
        AcceptController?.InitData(moneyType, (ulong)Math.Max(0, moneyValue), false);

    public void SetConfirmOnly()
    {
        AcceptButton?.gameObject.SetActive(false);
        CancelButton?.gameObject.SetActive(false);
    }

    public void ShowMessage() { }

    /// <summary>Fills the resource view: the cell, and a title and description by the resource's kind.</summary>
    public void ShowMessageItem(ResourceBase resource, bool isConfirmOnly, Action? methodAccept = null, Action? methodCancel = null)
    {
        MessageText?.gameObject.SetActive(false);
        MessageItemText?.gameObject.SetActive(true);
        ItemContentGroup?.SetActive(true);
        IsOnlyConfirm = isConfirmOnly;
        SetButtonAcceptMoney();
        if (Describe(resource) is var (title, description))
        {
            if (TitleText is not null) TitleText.text = title;
            if (MessageItemText is not null) MessageItemText.text = description;
        }
        ItemElement?.InitData(resource, true);
    }

    /// <summary>Title and description of a resource; none for a hero (the box keeps what it showed).</summary>
    public static (string Title, string Description)? Describe(ResourceBase resource)
    {
        string L(string? key) => TextFormatting.GetLocalize(key ?? "");
        switch (resource.ResourceType)
        {
            case EnumBase.ResourceTypes.Money:
                var money = DataManager.MoneyTypes?.GetByType((EnumBase.MoneyTypes)resource.Id) ?? default;
                return (L(money.name), L(money.description));
            case EnumBase.ResourceTypes.Items:
                var row = GameSystems.GetItemById(resource.Id);
                var itemType = resource is ItemResource it ? it.ItemType : row.type;
                if (itemType == EnumBase.ItemTypes.Skill)
                {
                    string? skill = (DataManager.SkillItemMapping?.dataGroups ?? []).FirstOrDefault(m => m.itemId == resource.Id).id;
                    if (skill is null) { Log.Warning($"No skill maps to item {resource.Id}"); return (L(row.name), L(row.description)); }
                    return (WeaponManager.GetWeaponName(skill), WeaponManager.GetWeaponInfor(skill));
                }
                return (L(row.name), GameSystems.GetItemDescription(row));
            case EnumBase.ResourceTypes.Skill when resource is SkillResources s:
                string id = s.SkillId ?? "";
                return s.SkillType switch
                {
                    EnumBase.SkillTypes.RiskyCard => (L("#information"), Combat.Cards.RiskyCardManager.GetRiskyCardInfor(id)),
                    EnumBase.SkillTypes.Passive => (Combat.Passives.PassiveManager.GetPassiveName(id), Combat.Passives.PassiveManager.GetPassiveInfor(id)),
                    _ => (WeaponManager.GetWeaponName(id), WeaponManager.GetWeaponInfor(id)),
                };
            case EnumBase.ResourceTypes.Feature:
                var feature = resource is FeatureResources f ? f.Feature : (EnumBase.Features)resource.Id;
                string name = L("#" + feature.ToString().ToLowerInvariant());
                string text = L("#unlock_feature");
                try { text = string.Format(CultureInfo.CurrentCulture, text, name); }
                catch (FormatException) { Log.Warning("\"#unlock_feature\" has a bad placeholder"); }
                return (L("#information"), text);
            case EnumBase.ResourceTypes.Pet:
                var pet = DataManager.PetData?.GetById(resource.Id) ?? default;
                return (L(pet.name), Game.Bus.Progression.PetManager.SkillText(pet));
            default:
                return null;
        }
    }

    public void Accept()
    {
        if (IsClosing) return; // a second tap during the fade must not answer a later box
        GameSystems.AnswerMessageBox(true);
        CloseMe();
    }

    public void Cancel()
    {
        if (IsClosing) return;
        GameSystems.AnswerMessageBox(false);
        CloseMe();
    }

    /// <summary>Closes even while the latch is off; touches no screen table and leaves the time scale alone.</summary>
    public override void CloseMe(bool isRestoreScaleTime = false, Action? completeAction = null)
    {
        if (!gameObject.activeSelf || IsClosing) return;
        IsClosing = true;
        GameSystems.DismissMessageBox();
        GameSystems.IsControl = false;
        int generation = ShowGeneration;
        float d = GameSystems.AnimationDurationUI;
        void Done()
        {
            if (generation == ShowGeneration) gameObject.SetActive(false);
            GameSystems.IsControl = true;
        }
        if (MainBackground != null)
        {
            Tweens.Kill(MainBackground);
            Ui.Fade(MainBackground, 0, d).OnComplete(Done);
        }
        else Done();
        if (MainUI != null)
        {
            MainUI.DOKill();
            Ui.Scale(MainUI, 0, d, Ease.InBack);
        }
    }
}

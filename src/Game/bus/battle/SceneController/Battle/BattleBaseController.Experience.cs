using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

// The battle level and the experience bar. Every level-up gets its card offer: one that cannot open at once
// (an offer is showing, or the battle has ended) waits in LevelStack, and the offer takes the waiting ones when it closes.
public partial class BattleBaseController
{
    public const float ReceiveExpFxBlockSeconds = 0.13f;
    /// <summary>The bar's maximum at level 1 (the table's row for level 1 is never read).</summary>
    public const float FirstLevelExp = 5f;

    public int PlayerLevel = 1;
    public int LevelStack;
    private bool _blockFxReceiveExp;

    public bool IsReceiveExpFxBlocked => _blockFxReceiveExp;

    private static int LevelRows => DataManager.BattleLevel?.GetAll().Length ?? 0;

    private static bool IsCardOfferOpen => BattleShell.CheckFeatureOpened(EnumBase.Features.BattleMechanicSelected);

    public virtual void ResetLevelData()
    {
        PlayerLevel = 1;
        if (_expSlider is not null && _expSlider.maxValue <= 0f) _expSlider.maxValue = FirstLevelExp;
        UpdateLevelText();
    }

    public int GetPlayerLevel() => PlayerLevel;

    public void UpdateLevelText()
    {
        if (_levelText is not null) _levelText.text = TextFormatting.LevelShort(PlayerLevel);
    }

    /// <summary>Experience from a pick-up (its value already raised by the hero's experience gain).</summary>
    public void BonusExp(float expBonus)
    {
        var bar = _expSlider;
        while (true)
        {
            ShowFxReceiveExp();
            if (BattleCheatModel.Current.NonExp || PlayerLevel >= LevelRows - 1 || bar is null) return;
            float old = bar.value;
            bar.value = old + expBonus;
            Cheat_UpdateExpText();
            if (bar.value < bar.maxValue) return;
            float max = bar.maxValue;
            LevelUp();
            expBonus = old + expBonus - max;
            if (expBonus <= 0f) return;
        }
    }

    public void ShowFxReceiveExp()
    {
        if (_blockFxReceiveExp) return;
        if (_fxReceiveExp is not null && Player is not null) PoolingManager.Instance.Show(_fxReceiveExp, Player.position);
        _blockFxReceiveExp = true;
        this.DelayMethod(ReceiveExpFxBlockSeconds, () => _blockFxReceiveExp = false);
    }

    public void LevelUp()
    {
        RaiseLevel();
        if (!BattleEnded && !IsCardOfferOpen) BattleShell.InitFeature(EnumBase.Features.BattleMechanicSelected);
        else LevelStack++;
    }

    /// <summary>Experience pulled in by a magnet: levels rise, their offers wait in LevelStack.</summary>
    public void BonusExpFromMagnet(float expBonus)
    {
        var bar = _expSlider;
        if (bar is null || PlayerLevel >= LevelRows - 1) return;
        while (true)
        {
            float old = bar.value;
            bar.value = old + expBonus;
            Cheat_UpdateExpText();
            if (bar.value < bar.maxValue) return;
            float max = bar.maxValue;
            LevelStack++;
            RaiseLevel();
            expBonus = old + expBonus - max;
            if (expBonus <= 0f || PlayerLevel >= LevelRows - 1) return;
        }
    }

    public void ShowLevelUpFromMagnet()
    {
        if (BattleEnded || LevelStack <= 0 || IsCardOfferOpen) return;
        LevelStack--;
        BattleShell.InitFeature(EnumBase.Features.BattleMechanicSelected);
    }

    /// <summary>The card offer closed: the next waiting level-up, if any, opens its own offer.</summary>
    public void OnCardOfferClosed()
    {
        if (BattleEnded || LevelStack <= 0 || IsCardOfferOpen) return;
        LevelStack--;
        BattleShell.InitFeature(EnumBase.Features.BattleMechanicSelected);
    }

    private void RaiseLevel()
    {
        PlayerLevel++;
        UpdateLevelText();
        if (_expSlider is not null)
        {
            var rows = DataManager.BattleLevel?.GetAll() ?? [];
            _expSlider.minValue = 0f;
            _expSlider.maxValue = PlayerLevel < rows.Length ? rows[PlayerLevel].exp : _expSlider.maxValue;
            _expSlider.value = 0f;
        }
        PlayerController?.ActiveActionLevelUp();
    }

    public void Cheat_UpdateExpText()
    {
        if (_cheatExpText is null || _expSlider is null || !BattleCheatModel.Current.ShowExpText) return;
        _cheatExpText.text = _expSlider.value.ToString(CultureInfo.InvariantCulture) + "/" + _expSlider.maxValue.ToString(CultureInfo.InvariantCulture);
    }

    public void Cheat_ShowExpText()
    {
        if (_cheatExpText is null) return;
        bool show = BattleCheatModel.Current.ShowExpText;
        _cheatExpText.enabled = show;
        if (show) Cheat_UpdateExpText();
    }
}

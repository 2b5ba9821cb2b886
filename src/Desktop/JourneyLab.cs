using Engine;
using Engine.UI;
using Game.Bus.Lab;
using Game.Bus.Shell;

namespace Desktop;

internal static partial class Journey
{
    /// <summary>The lab on the way back home: a research started, the owned charms, a charm's detail and removal popups, the stats, the help.</summary>
    private sealed partial class Driver
    {
        private int _labStep;
        private float _labFor;

        private void VisitLab(float dt)
        {
            _labFor += dt;
            if (_labFor < 1.2f) return;
            var lab = FindObjectOfType<SearchingLabController>();
            var panel = FindObjectOfType<SearchingLabSearchElement>();
            Component? target = null;
            switch (_labStep)
            {
                case 0:
                    target = FindObjectOfType<BotHomeButtonGrpController>()?._btnList.ElementAtOrDefault(4);
                    break;
                case 1:
                    if (lab is null) { Missed("the lab tab after its button"); return; }
                    Shot("lab");
                    target = panel?._readyButton;
                    break;
                case 2:
                    if (panel?._serachingGrp is not { activeInHierarchy: true }) { Missed("a running research after the research button"); return; }
                    Shot("lab-researching");
                    target = lab?._menuTabButtons.ElementAtOrDefault(1);
                    break;
                case 3:
                    Shot("lab-owned");
                    target = lab?._labInventoryItemCache.FirstOrDefault()?._iconButton;
                    break;
                case 4:
                    if (FindObjectOfType<SearchingLabItemDetailPopupElement>() is not { } detail) { Missed("the charm's detail popup"); return; }
                    Shot("lab-charm-detail");
                    target = detail._removeButton;
                    break;
                case 5:
                    if (FindObjectOfType<SearchingLabRemoveConfirmController>() is not { } remove) { Missed("the charm's removal popup"); return; }
                    target = remove._changeQuantityButtons.ElementAtOrDefault(3); // every copy
                    break;
                case 6:
                    Shot("lab-charm-remove");
                    Back();
                    break;
                case 7:
                    Back();
                    break;
                case 8:
                    target = lab?._openStatsButton;
                    break;
                case 9:
                    Shot("lab-stats");
                    Back(); // the popup takes the back key (its backdrop's middle is under the popup)
                    break;
                case 10:
                    if (lab?._statsPopup is { activeSelf: true }) { Missed("the lab stats closing on a tap beside them"); return; }
                    target = lab?.GetComponentInChildren<FeatureInfoButtonClick>();
                    break;
                case 11:
                    var info = FindObjectOfType<FeatureInfoController>();
                    if (info?._featureDescriptionText is not { } text || text.text != FeatureInfoManager.GetFeatureInfo() || text.text.Length == 0)
                    { Missed("the lab's help screen after its help button"); return; }
                    Shot("feature-info");
                    Back();
                    break;
                default:
                    Next(Step.Shop);
                    return;
            }
            if (target is not null) Tap(target);
            else if (_labStep is not (6 or 7 or 9 or 11)) { Missed($"a button of the lab (step {_labStep})"); return; }
            _labStep++;
            _labFor = 0f;
        }
    }
}

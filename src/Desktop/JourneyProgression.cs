using Engine;
using Engine.UI;
using Game.Bus.Progression;
using Game.Bus.Shell;

namespace Desktop;

internal static partial class Journey
{
    private sealed partial class Driver
    {
        private int _progressTour;
        private float _progressFor;

        /// <summary>
        /// Home again: the quest screen on both tabs, the upgrade tab with one level bought, the chapter pager paged
        /// once; each is reached by a tap as a player would. True once the tour is over.
        /// </summary>
        private bool ProgressionTour(float dt)
        {
            _progressFor += dt;
            bool ready = _settled > 0.8f && _progressFor > 0.8f;
            if (!ready || (_progressTour == 0 && Blocked())) return false;
            var bar = FindObjectOfType<BotHomeButtonGrpController>();
            switch (_progressTour)
            {
                case 0:
                    var questButton = FindObjectOfType<HomeBattleContentController>()?.transform.Find("SideColumn/Collections")?.GetComponent<Button>();
                    if (questButton is null) { Missed("the quest button on the home screen"); return false; }
                    ProgressTap(questButton);
                    break;
                case 1:
                    if (FindObjectOfType<CollectionController>() is not { } quests) return false;
                    Shot("quests-daily");
                    ProgressTap(quests.menuTabButtons[CollectionController.CollectionTab]);
                    break;
                case 2:
                    Shot("quests-collections");
                    Back();
                    NextTour();
                    break;
                case 3:
                    if (FindObjectOfType<CollectionController>() is not null || bar is null) return false;
                    ProgressTap(bar._btnList[3]);
                    break;
                case 4:
                    if (FindObjectOfType<UpgradeController>() is not { } upgrade || !upgrade.gameObject.activeInHierarchy) return false;
                    Shot("upgrade");
                    var buy = FindObjectOfType<UpgradeItemElement>()?._upgradeButton;
                    if (buy is null) { Missed("an upgrade row"); return false; }
                    ProgressTap(buy);
                    break;
                case 5:
                    Shot("upgrade-bought");
                    if (bar is null) return false;
                    ProgressTap(bar._btnList[2]);
                    break;
                case 6:
                    var card = FindObjectOfType<HomeBattleContentController>()?._stageSelectItemElement?.GetComponentInChildren<Button>();
                    if (card is null || !card.gameObject.activeInHierarchy) return false;
                    ProgressTap(card);
                    break;
                case 7:
                    if (FindObjectOfType<StageSelectController>() is not { _nextButton: { } next }) return false;
                    Shot("chapters");
                    ProgressTap(next);
                    break;
                case 8:
                    Shot("chapters-next");
                    Back();
                    NextTour();
                    break;
                case 9:
                    return FindObjectOfType<StageSelectController>() is null;
            }
            return false;
        }

        private void ProgressTap(Component button)
        {
            Tap(button);
            NextTour();
        }

        private void NextTour()
        {
            _progressTour++;
            _progressFor = 0f;
        }
    }
}

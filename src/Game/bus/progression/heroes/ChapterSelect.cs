/*
 * Shows the hero choice and the chapter cells in one popup and starts the battle from it.
 * ChapterSelectBuilder.Build creates the popup, places the hero panel at the top and a scrolling
 * column below, and stores the references the controller works with. On creation the controller
 * hooks the hero panel's play button and makes one cell for each entry of
 * StageSelectManager.StagesList.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Progression;

/// <summary>
/// The hero-and-chapter screen, opened by a tap on the hero of the battle tab: the hero choice panel above the chapter
/// cells. Play closes it and starts the battle as the battle tab's own button does.
/// </summary>
public class ChapterSelectController : FeatureBaseController
{
    public SelectCharacterController? _heroPanel;
    public Transform? _chapterContent;
    public GameObject? _chapterCellTemplate;
    public readonly List<ChapterContentElement> _chapterCells = new();

    protected override void SetupOnCreate()
    {
        base.SetupOnCreate();
        _heroPanel?.PlayButton?.onClick.AddListener(Play);
        FillChapters();
    }

    /// <summary>
    /// Can be called again: the old cells are destroyed and forgotten first, so chapters do not
    /// appear twice. Without a template or a content parent the list stays empty.
    /// </summary>
    public void FillChapters()
    {
        foreach (var cell in _chapterCells) if (IsAlive(cell)) Destroy(cell.gameObject);
        _chapterCells.Clear();
        if (_chapterCellTemplate is null || _chapterContent is null) return;
        foreach (var row in StageSelectManager.StagesList)
        {
            var cell = Instantiate(_chapterCellTemplate, _chapterContent).GetComponent<ChapterContentElement>();
            if (cell is null) continue;
            // Set before InitData so the cell already has its chapter's colour when it receives
            // the row.
            cell._mainColor = row.mainColor;
            cell.InitData(row);
            _chapterCells.Add(cell);
        }
    }

    /// <summary>
    /// StartBattle is handed to CloseMe as its callback instead of being called here, which leaves
    /// its timing to the closing code.
    /// </summary>
    public void Play() => CloseMe(false, HomeBattleContentController.StartBattle);
}

/// <summary>Layout of the hero-and-chapter screen.</summary>
public static class ChapterSelectBuilder
{
    public static readonly Vector2 PanelSize = new(1020, 1720);

    public static GameObject Build()
    {
        var (root, c, t) = ProgressionUi.Popup<ChapterSelectController>("ChapterSelect", EnumBase.Features.ChapterSelect, PanelSize, "#choose_hero_and_chapter");

        var heroes = EngineObject.Instantiate(Resources.Load<GameObject>(HeroScreenBuilders.ChoicePanelPath)!, t);
        var heroRect = heroes.rectTransform!;
        heroRect.anchorMin = heroRect.anchorMax = Ui.Top;
        heroRect.pivot = Ui.Top;
        heroRect.anchoredPosition = new(0, -130);
        c._heroPanel = heroes.GetComponent<SelectCharacterController>();

        // The height is 1720 - 950 = 770, so from its offset of 30 the view reaches 800 above the
        // bottom edge and leaves the space above to the hero panel.
        var view = Ui.Rect(t, "Chapters", Ui.Bottom, new(0, 30), new(940, PanelSize.Y - 950), Ui.Bottom);
        // Fully transparent, but it receives raycasts, so a drag that begins between two cells can
        // still scroll.
        Ui.Image(view, null, new Color(0, 0, 0, 0), raycast: true);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect(view.transform, "Content", Ui.Top, Vector2.Zero, new(940, 0), Ui.Top);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 18;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The content starts with height 0; the fitter sets it from the layout group's preferred
        // height, which gives the scroll view its range.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        c._chapterContent = content.transform;
        c._chapterCellTemplate = Resources.Load<GameObject>(HeroScreenBuilders.ChapterCellPath);
        return root;
    }
}

/*
 * Measures how much a frame costs while a long list scrolls. Setup builds a masked 900 by 1500
 * scroll view, hands the list a callback that fills rows from one template, and runs 200 frames
 * before measuring. The two scrolling benchmarks share Frame, which moves the content, steps the
 * host and may collect the draw list; the scroll offset carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// One frame of a recycling list of 10,000 labelled rows scrolling by 37 units a frame (rows leave
/// and enter every few frames), with and without collecting the screen draw list.
/// </summary>
[MemoryDiagnoser]
public class UIListBenchmarks
{
    private HeadlessHost _host = null!;
    private RectTransform _content = null!;
    private RecyclingListView _list = null!;
    private UISystem _ui = null!;
    private readonly DrawList _screen = new();
    private string[] _titles = null!;
    private float _y;
    private float _max;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _titles = Enumerable.Range(0, 10_000).Select(i => "Row " + i).ToArray();
        var canvas = Canvas.Create("Canvas");
        var view = GameObject.CreateUI("view", canvas.transform).rectTransform!;
        view.sizeDelta = new Vector2(900, 1500);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        _content = GameObject.CreateUI("content", view).rectTransform!;
        scroll.content = _content;
        var template = GameObject.CreateUI("Row", _content).rectTransform!;
        template.sizeDelta = new Vector2(800, 120);
        template.gameObject.AddComponent<Image>();
        var label = GameObject.CreateUI("Title", template).AddComponent<Label>();
        label.rectTransform.StretchToParent();
        _list = view.gameObject.AddComponent<RecyclingListView>();
        _list.itemSpacing = 10;
        _list.InitListView(10_000, (lv, index) =>
        {
            // An index outside the titles gets no row, which keeps the array read below in range.
            if (index < 0 || index >= 10_000) return null;
            var item = lv.NewListViewItem("Row");
            item.GetComponentInChildren<Label>()!.text = _titles[index];
            return item;
        });
        // 10,000 rows at 120 + 10 units, less the last gap and the 1500-unit view, give 1,298,490:
        // the offset that shows the last row at the bottom edge.
        _max = 10_000 * 130 - 10 - 1500;
        _ui = UISystem.current;
        // Warm up: a full pass down the list fills every pool and buffer.
        for (int i = 0; i < 200; i++) Frame(false);
    }

    private void Frame(bool collect)
    {
        _y += 37;
        if (_y > _max) _y = 0;
        _content.anchoredPosition = new Vector2(0, _y);
        _host.Step();
        if (collect)
        {
            _screen.Clear();
            _ui.CollectScreen(_screen);
        }
    }

    [Benchmark]
    public void ScrollFrame() => Frame(false);

    [Benchmark]
    public void ScrollFrameWithDrawList() => Frame(true);

    /// <summary>
    /// The list is still in the scene but does not move, so the ratios show what scrolling adds to
    /// a step.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.Step();
}

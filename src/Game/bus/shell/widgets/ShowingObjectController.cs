/*
 * Reveals a list of objects or images one by one with tweens, as a pass that runs in StartAction.
 * Awake, OnEnable or an outside call to Active starts a pass, depending on ApperType. Each pass
 * walks the list by index, so the position lists must line up with the item list. The items come
 * from the configured list or, when InitChildObjectLater is set, from the children; taking them
 * runs the start-up path again for the new list. Destroying the component cancels every wait.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>
/// Makes the items of a container appear one after another: each scales up, slides into place, slides by an
/// offset or fades in, <see cref="_delayTimeBetween"/> after the previous one. A pass can run backwards and
/// passes can ping-pong forever. The waits run in game time unless <see cref="_isRealTime"/>.
/// </summary>
public class ShowingObjectController : Component
{
    public enum ApperTypes { Awake = 0, OnEnable = 1, Calling = 2 }

    public enum AnimTypes { Scale = 0, MovePos = 1, Fade = 2, MoveToHorizontal = 3, MoveToVertical = 4 }

    public bool InitChildObjectLater;
    /// <summary>
    /// Read only when InitChildObjectLater is set: true takes the children on enable, false on
    /// creation.
    /// </summary>
    public bool InitChildObjectWithOnEnable;
    public float DelayTimeInitChildObject;
    public List<GameObject> _gameObjectList = new();
    /// <summary>
    /// The Fade kind walks this list instead of _gameObjectList, and taking the children does not
    /// fill it.
    /// </summary>
    public List<Image> _imageList = new();
    public Ease _tweenType = Ease.OutBack;
    public float _delayTimeStart;
    public float _delayTimeBetween = 0.05f;
    public float _duration = 0.3f;
    public float _fadeMin;
    public float _fadeMax = 1f;
    public bool _isRefreshChildBeforeActive;
    public bool _isRealTime;
    public bool _isLoop;
    public ApperTypes ApperType = ApperTypes.Awake;
    public AnimTypes AnimType = AnimTypes.Scale;
    public Vector3 _fromScale = Vector3.Zero;
    public Vector3 _toScale = Vector3.One;
    /// <summary>
    /// MovePos targets in local space, one for each item at the same index.
    /// </summary>
    public List<Vector3> _toPos = new();
    /// <summary>
    /// Signed distance for each item, used by the horizontal and vertical kinds; a reverse step
    /// negates it.
    /// </summary>
    public List<float> _movePixel = new();
    public List<Vector3> _fromPosCached = new();
    /// <summary>
    /// While true, InitCustomListObject returns at once; ReActive clears it to let the children be
    /// read again.
    /// </summary>
    public bool _isCacheObjects;
    private readonly CancellationTokenSource _cancelToken = new();

    private bool IsMoveKind => AnimType is AnimTypes.MovePos or AnimTypes.MoveToHorizontal or AnimTypes.MoveToVertical;

    protected override void Awake() => OnCreated();

    /// <summary>
    /// Runs from Awake and again from InitCustomListObject in Awake mode, so that the newly taken
    /// items get their places, scale and pass. In Calling mode it only prepares the items and
    /// leaves the start to a caller of Active.
    /// </summary>
    private void OnCreated()
    {
        // Start places first: a pass with no start wait reads them at once.
        if (IsMoveKind) RefreshChildObject();
        if (ApperType == ApperTypes.Awake)
        {
            SetupDefaultValue();
            Active(false);
        }
        else if (ApperType == ApperTypes.Calling) SetupDefaultValue();
        if (InitChildObjectLater && !InitChildObjectWithOnEnable) InitListSoon();
    }

    protected override void OnEnable() => OnBecameActive();

    private void OnBecameActive()
    {
        if (InitChildObjectLater && InitChildObjectWithOnEnable) InitListSoon();
        if (ApperType == ApperTypes.OnEnable)
        {
            SetupDefaultValue();
            Active(false);
        }
    }

    /// <summary>
    /// Ends waiting passes and a pending child init through their shared token. Tweens already
    /// started are not tied to it.
    /// </summary>
    protected override void OnDestroy() => _cancelToken.Cancel();

    private void InitListSoon()
    {
        if (DelayTimeInitChildObject > 0f) InitAfterDelay().Forget();
        else InitCustomListObject();
    }

    private async Task InitAfterDelay()
    {
        // Real time, so a pause does not hold this up. Cancellation returns before the list is
        // touched.
        try { await EngineTask.DelayRealtime(DelayTimeInitChildObject, _cancelToken.Token); }
        catch (OperationCanceledException) { return; }
        InitCustomListObject();
    }

    /// <summary>Starts a pass without waiting for it; passes may overlap.</summary>
    public void Active(bool isRevese) => StartAction(isRevese).Forget();

    /// <summary>Takes the children again, hides them and reveals them.</summary>
    public void ReActive()
    {
        _isCacheObjects = false;
        InitCustomListObject();
        SetupDefaultValue();
        Active(false);
    }

    /// <summary>Builds the item list from the direct children, once; children listed beforehand are left out.</summary>
    public void InitCustomListObject()
    {
        if (_isCacheObjects) return;
        // Taken from the old list before it is replaced, so objects configured there are skipped
        // among the children.
        var excluded = new HashSet<GameObject>(_gameObjectList.Where(g => g is not null));
        var list = new List<GameObject>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!excluded.Contains(child)) list.Add(child);
        }
        _gameObjectList = list;
        // Must be set before the start-up call below: that call can come back here through
        // InitListSoon, and this flag is what ends the recursion.
        _isCacheObjects = true;
        if (ApperType == ApperTypes.OnEnable) OnBecameActive();
        else if (ApperType == ApperTypes.Awake) OnCreated();
    }

    public void RefreshChildObject()
    {
        _fromPosCached = new List<Vector3>(_gameObjectList.Count);
        // A missing item still gets a zero entry, which keeps the indexes equal to those of
        // _gameObjectList.
        foreach (var go in _gameObjectList) _fromPosCached.Add(go != null ? go.transform.localPosition : Vector3.Zero);
    }

    public void SetupDefaultValue()
    {
        // The other kinds set their start value in StartItem, as each item's turn comes.
        if (AnimType != AnimTypes.Scale) return;
        foreach (var go in _gameObjectList)
            if (go != null) go.transform.localScale = _fromScale;
    }

    private Task Wait(float seconds, bool realTime)
    {
        long ms = seconds.ToMiliseconds();
        // A completed task lets the awaiting pass go on in the same step, so with no start wait
        // the first item starts inside the call to Active.
        if (ms <= 0) return Task.CompletedTask;
        return realTime ? EngineTask.DelayRealtime(ms / 1000f, _cancelToken.Token) : EngineTask.Delay(ms / 1000f, _cancelToken.Token);
    }

    /// <summary>One pass over the items in <paramref name="isRevese"/> direction; repeats alternating when looping.</summary>
    public async Task StartAction(bool isRevese)
    {
        try
        {
            while (true)
            {
                await Wait(_delayTimeStart, _isRealTime);
                if (_isRefreshChildBeforeActive) RefreshChildObject();
                // Read once per pass, after the start wait, so items added during that wait are
                // included.
                int count = AnimType == AnimTypes.Fade ? _imageList.Count : _gameObjectList.Count;
                for (int i = 0; i < count; i++)
                {
                    GameObject? hideAfterWait = null;
                    // Stopping here ends only this walk; the closing wait and a loop's next pass
                    // still follow.
                    if (!StartItem(i, isRevese, ref hideAfterWait)) break;
                    await Wait(_delayTimeBetween, _isRealTime);
                    if (hideAfterWait != null) hideAfterWait.SetActive(false);
                }
                // Gives the last tween time to end before the direction turns. With five items and
                // the default times, items start at 0, 0.05, 0.1, 0.15 and 0.2 s, the walk ends at
                // 0.25 s and the pass at 0.55 s.
                await Wait(_duration, false);
                if (!_isLoop) return;
                isRevese = !isRevese;
            }
        }
        catch (OperationCanceledException) { }
    }

    // False stops the walk (a destroyed item of the Scale kind).
    private bool StartItem(int i, bool reverse, ref GameObject? hideAfterWait)
    {
        switch (AnimType)
        {
            case AnimTypes.Scale:
            {
                var go = _gameObjectList[i];
                if (go == null) return false;
                Configure(go.transform.DOScale(reverse ? _fromScale : _toScale, _duration));
                if (reverse) hideAfterWait = go;
                return true;
            }
            case AnimTypes.MovePos:
            {
                var t = _gameObjectList[i].transform;
                // A loop carries on from where the last pass left the item; a single pass begins
                // at the recorded place.
                t.localPosition = _isLoop ? t.localPosition : _fromPosCached[i];
                Configure(t.DOLocalMove(reverse ? _fromPosCached[i] : _toPos[i], _duration));
                return true;
            }
            case AnimTypes.MoveToHorizontal:
            case AnimTypes.MoveToVertical:
            {
                var t = _gameObjectList[i].transform;
                var start = _isLoop ? t.localPosition : _fromPosCached[i];
                t.localPosition = start;
                // When looping, an item at 100 with a distance of 40 goes to 140, then back from
                // 140 to 100.
                float by = reverse ? -_movePixel[i] : _movePixel[i];
                Configure(AnimType == AnimTypes.MoveToHorizontal
                    ? t.DOLocalMoveX(start.X + by, _duration)
                    : t.DOLocalMoveY(start.Y + by, _duration));
                return true;
            }
            case AnimTypes.Fade:
            {
                var img = _imageList[i];
                float from = reverse ? _fadeMax : _fadeMin, to = reverse ? _fadeMin : _fadeMax;
                img.color = img.color.WithAlpha(from);
                // Each step reads the colour afresh and replaces only its alpha, so a tint changed
                // during the fade is kept.
                Configure(Tweens.To(() => img.color.a, a => img.color = img.color.WithAlpha(a), to, _duration).SetTarget(img));
                return true;
            }
        }
        return true;
    }

    private void Configure(Tween t) => t.SetEase(_tweenType).SetUpdate(_isRealTime);
}

using System.Numerics;

namespace Engine;

/// <summary>Scale and bone lookup of a skeleton (flip it with a negative <see cref="ScaleX"/>).</summary>
public sealed class Skeleton
{
    private readonly SkeletonAnimation _owner;

    internal Skeleton(SkeletonAnimation owner) => _owner = owner;

    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public SkeletonData? Data => _owner.SkeletonData;

    /// <summary>A bone's position in skeleton space for the current pose; null when the skeleton has no such bone.</summary>
    public Vector2? FindBonePosition(string bone)
    {
        var data = Data;
        if (data is null || !data.HasBone(bone)) return null;
        var e = _owner.AnimationState.GetCurrent(0);
        if (e is not null && e.Animation.TryBone(bone, e.AnimationTime, out var p)) return p;
        return data.RestPosition(bone);
    }
}

/// <summary>
/// A skeletal-animation stand-in: animations from a data file played on tracks, with their events,
/// completions and bone positions, all in game time (so headless runs see them too).
/// </summary>
public class SkeletonAnimation : Component
{
    private AnimationState? _state;
    private Skeleton? _skeleton;

    /// <summary>Name of the data file in content/Animation (set on the template).</summary>
    public string dataName = "";

    /// <summary>Played looping on track 0 when the component wakes, if set.</summary>
    public string startingAnimation = "";

    public bool startingLoop = true;

    /// <summary>Plays in real time, so it runs while the game's time is stopped (a screen over a stopped battle).</summary>
    public bool useUnscaledTime;

    public SkeletonData? SkeletonData { get; private set; }

    public AnimationState AnimationState => _state ??= new AnimationState(SkeletonData);

    public Skeleton Skeleton => _skeleton ??= new Skeleton(this);

    /// <summary>Speed of the whole skeleton (0 freezes it).</summary>
    public float timeScale
    {
        get => AnimationState.TimeScale;
        set => AnimationState.TimeScale = value;
    }

    /// <summary>Name of what track 0 plays, or null.</summary>
    public string? AnimationName => AnimationState.GetCurrent(0)?.Animation.Name;

    /// <summary>The sprite frame to draw for track 0, when its animation has frames.</summary>
    public string? CurrentSprite => AnimationState.GetCurrent(0) is { } e ? e.Animation.FrameAt(e.TrackTime, e.Loop) : null;

    /// <summary>Loads the data (again); called on wake, or by code that sets <see cref="dataName"/> later.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (SkeletonData is not null && !overwrite) return;
        SkeletonData = string.IsNullOrEmpty(dataName) ? null : SkeletonData.Load(dataName);
        AnimationState.Data = SkeletonData;
    }

    /// <summary>Uses data built in code (tests, generated characters).</summary>
    public void Initialize(SkeletonData data)
    {
        SkeletonData = data;
        dataName = data.Name;
        AnimationState.Data = data;
    }

    protected override void Awake()
    {
        Initialize();
        if (!string.IsNullOrEmpty(startingAnimation)) AnimationState.SetAnimation(0, startingAnimation, startingLoop);
    }

    protected override void Update() => AnimationState.Update(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>World position of a bone (the object's position when the skeleton has no such bone).</summary>
    public Vector3 GetBonePosition(string bone)
    {
        var p = Skeleton.FindBonePosition(bone) ?? Vector2.Zero;
        return transform.TransformPoint(new Vector3(p.X * Skeleton.ScaleX, p.Y * Skeleton.ScaleY, 0));
    }
}

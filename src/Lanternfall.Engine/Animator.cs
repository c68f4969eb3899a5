/*
 * Runs at most one clip at a time on the animator's scene object. SetTrigger picks the clip by
 * name and shows its first pose at once; Update then advances it by the frame time and lets go of
 * it after applying t = 1.
 */
namespace Lanternfall.Engine;

/// <summary>A short animation driven by time: applies itself to an object at t from 0 to 1.</summary>
public sealed class AnimationClip
{
    private readonly Action<SceneObject, float> _apply;

    public AnimationClip(float duration, Action<SceneObject, float> apply)
    {
        Duration = duration;
        _apply = apply;
    }

    public float Duration { get; }

    public void Apply(SceneObject target, float t) => _apply(target, t);
}

/// <summary>Plays named clips when a trigger of that name is set.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _playing;
    private float _elapsed;

    public string LastTrigger { get; private set; } = "";
    public int TriggerCount { get; private set; }
    public bool IsPlaying => _playing != null;

    public Animator AddClip(string trigger, AnimationClip clip)
    {
        _clips[trigger] = clip;
        return this;
    }

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        TriggerCount++;
        // A name without a clip is still recorded and counted, but leaves the running clip alone;
        // a known name replaces it and starts from zero.
        if (_clips.TryGetValue(name, out var clip))
        {
            _playing = clip;
            _elapsed = 0f;
            clip.Apply(Object, 0f);
        }
    }

    public override void Update()
    {
        if (_playing == null) return;
        _elapsed += Time.DeltaTime;
        // Capping at 1 makes the clip end on its exact final pose: 0.6 s into a 0.5 s clip gives
        // 1, not 1.2. A duration of zero or less finishes on the first update without dividing.
        var t = _playing.Duration <= 0 ? 1f : Math.Min(1f, _elapsed / _playing.Duration);
        _playing.Apply(Object, t);
        if (t >= 1f) _playing = null;
    }
}

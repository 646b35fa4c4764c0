using System.Reflection;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// The calls behind a clip's events on one object, resolved once: for each event the first component of the
/// object with a method of the event's name taking nothing, a string, an int or a float. An event without a
/// receiver is logged once and then skipped.
/// </summary>
internal sealed class ClipEventReceivers
{
    readonly Action<AnimationEventData>?[] _calls;

    public ClipEventReceivers(AnimationClip clip, GameObject owner)
    {
        var events = clip.events;
        _calls = new Action<AnimationEventData>?[events.Count];
        var components = owner.GetComponents<Component>();
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            foreach (var c in components)
                if (Resolve(c, e.function) is { } call) { _calls[i] = call; break; }
            if (_calls[i] is null)
                Log.Warning($"animation event {e.function} of clip {clip.name} at {e.time}s: no component of {owner.name} has a method {e.function}(), ({{string|int|float}}); not called");
        }
    }

    static Action<AnimationEventData>? Resolve(Component c, string function)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in c.GetType().GetMethods(flags))
        {
            if (m.Name != function || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            var p = m.GetParameters();
            if (p.Length == 0) { var a = m.CreateDelegate<Action>(c); return _ => a(); }
            if (p.Length != 1) continue;
            var t = p[0].ParameterType;
            if (t == typeof(string)) { var a = m.CreateDelegate<Action<string>>(c); return e => a(e.stringParameter); }
            if (t == typeof(int)) { var a = m.CreateDelegate<Action<int>>(c); return e => a(e.intParameter); }
            if (t == typeof(float)) { var a = m.CreateDelegate<Action<float>>(c); return e => a(e.floatParameter); }
        }
        return null;
    }

    public void Fire(AnimationClip clip, int index, string owner)
    {
        if (_calls[index] is not { } call) return;
        try { call(clip.events[index]); }
        catch (Exception e) { Log.Exception(e, $"animation event {clip.events[index].function} of clip {clip.name} on {owner}"); }
    }

    /// <summary>
    /// Fires, in time order, every event whose time lies in (from, to] of clip time, where both run on across loops
    /// of <paramref name="length"/> (a looping clip passes each event once per loop, also when a frame skips over it).
    /// </summary>
    public void FireBetween(AnimationClip clip, double from, double to, float length, bool loop, string owner)
    {
        var events = clip.events;
        if (events.Count == 0 || to <= from) return;
        if (!loop || length <= 0)
        {
            for (int i = 0; i < events.Count; i++)
                if (events[i].time > from && events[i].time <= to) Fire(clip, i, owner);
            return;
        }
        double start = Math.Floor(from / length);
        double end = Math.Floor(to / length);
        for (double cycle = start; cycle <= end; cycle++)
            for (int i = 0; i < events.Count; i++)
            {
                double t = cycle * length + events[i].time;
                if (t > from && t <= to) Fire(clip, i, owner);
            }
    }
}

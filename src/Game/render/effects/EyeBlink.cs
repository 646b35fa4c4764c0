using System.Collections;
using Engine;
using Engine.Animation;

namespace TQ.FwGame;

/// <summary>
/// Blinks a face: before its first frame it takes the names of every clip of the object's clip player; while enabled,
/// every <see cref="minDuration"/> to <see cref="maxDuration"/> seconds (both included) it plays one of them at random.
/// The clip played last (<see cref="lastClip"/>) is left out of the next draw only when it was the last of the list, so
/// after any other the same clip may come again; <see cref="lastClip"/> is kept across a disable.
/// </summary>
public sealed class EyeBlink : Script
{
    public Animation? anim;
    public List<string> clips = new();
    public float minDuration = 3;
    public float maxDuration = 5;
    public int lastClip = -1;

    protected override void OnStart()
    {
        anim = GetComponent<Animation>();
        if (anim is null) return;
        clips.Clear();
        foreach (var state in anim.states) clips.Add(state.name);
    }

    protected override void OnEnable() => StartBlink();

    protected override void OnDisable() => StopAllRoutines();

    public void StartBlink() => StartRoutine(Blink());

    IEnumerator Blink()
    {
        while (true)
        {
            yield return new WaitSeconds(Engine.Random.Range(minDuration, maxDuration));
            int n = clips.Count;
            if (n == 0 || !anim.IsAlive()) continue;
            int index = lastClip == n - 1 ? Engine.Random.Range(0, n - 1) : Engine.Random.Range(0, n);
            lastClip = index;
            anim!.Play(clips[index]);
        }
    }
}

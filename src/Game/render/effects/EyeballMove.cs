using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>
/// The eyeballs' glances: on its first enable it gives the parent object of every active renderer below it a clip
/// player holding <see cref="clips"/> (animated only while its renderers are drawn); while enabled, every
/// <see cref="minDuration"/> to <see cref="maxDuration"/> seconds it plays one clip, drawn at random, on all of them.
/// The avatar loader switches it with <see cref="AvatarModelLoader.SetEyeballRandomMove"/>.
/// </summary>
public sealed class EyeballMove : Script
{
    public List<Animation>? anims;
    public AnimationClip[] clips = [];
    public float minDuration = 3;
    public float maxDuration = 4;
    public bool initialized;

    protected override void OnEnable()
    {
        if (!initialized) Initialize();
        StartMove();
    }

    protected override void OnDisable() => StopAllRoutines();

    void Initialize()
    {
        anims = new List<Animation>();
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>(true))
        {
            if (!ActiveBelowHere(renderer.transform)) continue;
            var holder = renderer.transform.parent?.gameObject ?? renderer.gameObject;
            // Two eye renderers under one parent share its player: an object carries one clip player.
            if (holder.GetComponent<Animation>() is { } made && anims.Contains(made)) continue;
            var anim = holder.AddComponent<Animation>();
            anim.playAutomatically = false;
            anim.cullingType = AnimationCullingType.BasedOnRenderers;
            foreach (var clip in clips)
                if (clip is not null) anim.AddClip(clip, clip.name);
            anims.Add(anim);
        }
        initialized = true;
    }

    // Read from the objects' own switches: while this object is being activated its children may not be marked yet.
    bool ActiveBelowHere(Transform t)
    {
        for (; t is not null && t != transform; t = t.parent!)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    public void StartMove() => StartRoutine(Move());

    IEnumerator Move()
    {
        while (true)
        {
            yield return new WaitSeconds(Engine.Random.Range(minDuration, maxDuration));
            if (clips.Length == 0 || anims is null) continue;
            var clip = clips[Engine.Random.Range(0, clips.Length)];
            if (clip is null) continue;
            foreach (var anim in anims)
                if (anim.IsAlive()) anim.Play(clip.name);
        }
    }
}

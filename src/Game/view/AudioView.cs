using System.Numerics;
using Engine;
using Engine.Audio;
using NLua;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// An entity's sounds as event instances: sounds bound to a node or at a point (ids from 1 upward), the walking
/// sound, injured and level-up sounds. Its per-frame update restarts looping entries after their cooldown and drops
/// finished ones. A tavern sound (type 2) silences the registered sounds until the next call brings them back.
/// Unknown events are logged and kept as empty handles, which read as stopped.
/// </summary>
public class AudioView : UIPage
{
    public const int TavernSoundType = 2;
    public const string EventNotFound = "EventNotFoundException ";

    public class AudioBase
    {
        public string key = "";
        public EventInstance instance;

        public void Release()
        {
            if (!instance.isValid) return;
            instance.release();
            instance = default;
        }
    }

    public sealed class AudioData : AudioBase
    {
        public int audioId, audioIdtrigger, soundType;
        public bool boundHeight;
        public float height, curHeightOffset;
        public bool loop;
        public float cdtime, endtime;

        /// <summary>The loop flag the entry had when a tavern sound set it aside.</summary>
        internal bool loopBeforeTavern;
    }

    public sealed class AudioLevel : AudioBase { }

    public sealed class AudioInjured : AudioBase { }

    public sealed class AudioMove : AudioBase
    {
        public LuaTable? audioParams;
        public bool loop;
        public Transform? tran;
        public float cdtime, endtime;
    }

    public bool isInstance = true;
    public int audiotriggerId;
    public EventInstance audioplayerInstance;
    public string audioplayerString = "";
    public string drunkery = "";
    public int audioCount;
    public readonly List<AudioData> audios = new();
    public readonly List<AudioData> audiosTaven = new();
    public readonly List<AudioLevel> audioLevel = new();
    public readonly List<AudioInjured> audioInjured = new();
    public readonly List<AudioMove> audiomove = new();

    /// <summary>Called by the entity after it made the view; nothing to set up.</summary>
    public virtual void InitAudio() { }

    // ---- instances ----

    protected static bool IsPlaying(EventInstance instance) =>
        instance.getPlaybackState() is not (PlaybackState.STOPPED or PlaybackState.STOPPING);

    /// <summary>A new instance of the event at that point (placed when the event is heard in space); empty when the event is unknown.</summary>
    protected static EventInstance CreateAt(string path, Vector3 position)
    {
        try
        {
            var instance = AudioEvents.current.CreateInstance(path);
            if (instance.description?.is3D == true) instance.set3DAttributes(position);
            return instance;
        }
        catch (EventNotFoundException)
        {
            GameLog.LogError(EventNotFound + path);
            return default;
        }
    }

    /// <summary>A new instance at the node that follows it.</summary>
    protected static EventInstance CreateOn(string path, Transform? tran)
    {
        var instance = CreateAt(path, tran.IsAlive() ? tran!.position : Vector3.Zero);
        if (tran.IsAlive()) instance.attachTo(tran!.gameObject);
        return instance;
    }

    protected static void SetParams(EventInstance instance, LuaTable? audioParams)
    {
        if (audioParams is null) return;
        foreach (var key in audioParams.Keys)
            if (audioParams[key] is { } value && ToFloat(value) is { } f) instance.setParameterByName(key.ToString() ?? "", f);
    }

    static float? ToFloat(object value) => value switch
    {
        double d => (float)d,
        long l => l,
        bool b => b ? 1 : 0,
        _ => float.TryParse(value.ToString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : null,
    };

    static void SetParams(EventInstance instance, IReadOnlyDictionary<string, float>? audioParams)
    {
        if (audioParams is null) return;
        foreach (var (name, value) in audioParams) instance.setParameterByName(name, value);
    }

    // ---- playing ----

    /// <summary>A sound on the node (it follows it), started at once and released to end by itself.</summary>
    public int PlayAudioBind(string audio, Transform? tran, LuaTable? audioParams, bool loop, int soundtype)
    {
        var instance = CreateOn(audio, tran);
        SetParams(instance, audioParams);
        instance.start();
        instance.release();
        return AddAudio(audio, instance, loop, 0, 0, soundtype);
    }

    public int PlayAudioBind(string audio, Transform? tran, IReadOnlyDictionary<string, float>? audioParams, bool loop)
    {
        var instance = CreateOn(audio, tran);
        SetParams(instance, audioParams);
        instance.start();
        instance.release();
        return AddAudio(audio, instance, loop, 0, 0, 0);
    }

    /// <summary>
    /// A sound at the point. A looping one starts through the update (and again after each cooldown); a one-shot
    /// starts here, or it would be dropped by the next update before it sounded.
    /// </summary>
    public int PlayAudioAt(string audio, float x, float y, float z, LuaTable? audioParams, bool loop, int cd, int triggerId, int soundtype)
    {
        drunkery = soundtype == TavernSoundType ? audio : "";
        TavernStep();
        var instance = CreateAt(audio, new Vector3(x, y, z));
        SetParams(instance, audioParams);
        audiotriggerId = triggerId;
        if (!loop) instance.start();
        return AddAudio(audio, instance, loop, cd, triggerId, soundtype);
    }

    /// <summary>A sound at this view's own place (the position given is not used), started at once: the footstep call's form.</summary>
    public int PlayAudioAt(string audio, Vector3 position, IReadOnlyDictionary<string, float>? audioParams, bool loop, int cd)
    {
        var instance = CreateAt(audio, transform.position);
        SetParams(instance, audioParams);
        instance.start();
        return AddAudio(audio, instance, loop, cd, 0, 0);
    }

    /// <summary>Registers a sound; a looping one of the same key, trigger and type takes the new instance in place of its old one.</summary>
    public int AddAudio(string key, EventInstance instance, bool loop, float cd, int triggerId, int soundtype)
    {
        if (loop)
            foreach (var entry in audios)
            {
                if (entry.key != key || !entry.loop || entry.audioIdtrigger != triggerId || entry.soundType != soundtype) continue;
                // The old instance would sound on with nothing holding it.
                entry.instance.stop(StopMode.IMMEDIATE);
                entry.Release();
                entry.cdtime = cd;
                entry.instance = instance;
                instance.release();
                return entry.audioId;
            }
        var data = new AudioData
        {
            audioId = ++audioCount, audioIdtrigger = triggerId, soundType = soundtype, key = key,
            instance = instance, loop = loop, cdtime = cd,
        };
        audios.Add(data);
        return data.audioId;
    }

    /// <summary>The walking sound on the node: a one-shot starts at once, a looping one through the update.</summary>
    public void PlayerWalk(string audio, Transform? tran, bool loop, float cd, LuaTable? audioParams)
    {
        audioplayerString = audio;
        var move = new AudioMove { key = audio, loop = loop, tran = tran, cdtime = cd, audioParams = audioParams };
        move.instance = WalkingInstance(audio, tran, audioParams);
        if (!loop && !IsPlaying(move.instance)) move.instance.start();
        audiomove.Add(move);
    }

    EventInstance WalkingInstance(string key, Transform? tran, LuaTable? audioParams)
    {
        audioplayerInstance.release();
        if (IsPlaying(audioplayerInstance)) return audioplayerInstance;
        audioplayerInstance = CreateOn(key, tran);
        SetParams(audioplayerInstance, audioParams);
        return audioplayerInstance;
    }

    /// <summary>Stops the walking sounds when one plays or the path is the walking one; false always.</summary>
    public bool PlayerMoving(string audio)
    {
        if (!IsPlaying(audioplayerInstance) && audioplayerString != audio) return false;
        foreach (var move in audiomove)
        {
            move.loop = false;
            move.instance.stop(StopMode.IMMEDIATE);
        }
        return false;
    }

    public void PlayingInjuredAudio(string audio, Transform? tran)
    {
        var injured = new AudioInjured { key = audio, instance = CreateOn(audio, tran) };
        audioInjured.Add(injured);
        injured.instance.start();
    }

    public void StoppingInjuredAudio()
    {
        foreach (var injured in audioInjured)
        {
            injured.instance.stop(StopMode.ALLOWFADEOUT);
            injured.Release();
        }
        audioInjured.Clear();
    }

    /// <summary>The level-up sound: the first time it is kept and started, later an idle entry of the same key starts again.</summary>
    public void IsPlayUpLevel(string audio, Transform? tran)
    {
        if (audioLevel.Count == 0)
        {
            var level = new AudioLevel { key = audio, instance = CreateOn(audio, tran) };
            audioLevel.Add(level);
            level.instance.start();
            return;
        }
        foreach (var level in audioLevel)
        {
            if (IsPlaying(level.instance) || level.key != audio) continue;
            if (!level.instance.isValid) level.instance = CreateOn(audio, tran);
            level.instance.start();
            return;
        }
    }

    public void StopAllMusic()
    {
        foreach (var entry in audios)
        {
            entry.instance.stop(StopMode.ALLOWFADEOUT);
            entry.Release();
            entry.loop = false;
        }
    }

    /// <summary>
    /// With the last trigger id: fades out every entry of that trigger (and ends a tavern sound); with an audio id:
    /// stops that entry at once. False always.
    /// </summary>
    public bool StopAudio(int id)
    {
        if (audios.Count == 0) return false;
        if (id == audiotriggerId)
        {
            bool tavern = drunkery != "", matched = false;
            foreach (var entry in audios)
            {
                if (entry.audioIdtrigger != id) continue;
                matched = true;
                entry.instance.stop(StopMode.ALLOWFADEOUT);
                entry.Release();
                entry.loop = false;
            }
            if (matched && tavern)
            {
                drunkery = "";
                TavernStep();
            }
            return false;
        }
        foreach (var entry in audios)
        {
            if (entry.audioId != id) continue;
            entry.instance.stop(StopMode.IMMEDIATE);
            entry.Release();
            entry.loop = false;
        }
        return false;
    }

    public EventInstance GetEventById(int id)
    {
        for (int i = audios.Count - 1; i >= 0; i--)
            if (audios[i].audioId == id)
            {
                isInstance = true;
                return audios[i].instance;
            }
        isInstance = false;
        return default;
    }

    /// <summary>A tavern sound sets the registered sounds aside, silent; once none plays they come back with their own loop flags.</summary>
    void TavernStep()
    {
        if (drunkery != "")
        {
            foreach (var entry in audios)
            {
                if (audiosTaven.Contains(entry)) continue;
                entry.loopBeforeTavern = entry.loop;
                audiosTaven.Add(entry);
                entry.instance.stop(StopMode.IMMEDIATE);
                entry.loop = false;
            }
            return;
        }
        if (audiosTaven.Count == 0) return;
        foreach (var entry in audiosTaven)
        {
            entry.loop = entry.loopBeforeTavern && entry.key != audioplayerString;
            entry.endtime = 0;
            if (!audios.Contains(entry)) audios.Add(entry);
        }
        audiosTaven.Clear();
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        base.OnUpdate();
        AudioStep(Time.deltaTime);
    }

    protected void AudioStep(float dt)
    {
        for (int i = audios.Count - 1; i >= 0; i--)
        {
            var entry = audios[i];
            if (IsPlaying(entry.instance)) continue;
            if (!entry.loop)
            {
                audios.RemoveAt(i);
                continue;
            }
            if (entry.endtime > 0) entry.endtime -= dt;
            if (entry.endtime > 0) continue;
            entry.instance.start();
            entry.endtime = entry.cdtime;
        }
        for (int i = audiomove.Count - 1; i >= 0; i--)
        {
            var move = audiomove[i];
            if (IsPlaying(move.instance)) continue;
            if (!move.loop)
            {
                move.Release();
                audiomove.RemoveAt(i);
                continue;
            }
            if (move.endtime > 0) move.endtime -= dt;
            if (move.endtime > 0) continue;
            move.Release();
            move.instance = WalkingInstance(move.key, move.tran, move.audioParams);
            move.instance.start();
            move.endtime = move.cdtime;
        }
        for (int i = audioInjured.Count - 1; i >= 0; i--)
        {
            if (IsPlaying(audioInjured[i].instance)) continue;
            audioInjured[i].Release();
            audioInjured.RemoveAt(i);
        }
    }

    /// <summary>Every entry is stopped and released: nothing else holds them, so a looping one would sound on.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Drop(audios);
        Drop(audiosTaven);
        Drop(audioLevel);
        Drop(audioInjured);
        Drop(audiomove);
    }

    static void Drop<T>(List<T> list) where T : AudioBase
    {
        foreach (var entry in list)
        {
            entry.instance.stop(StopMode.ALLOWFADEOUT);
            entry.Release();
        }
        list.Clear();
    }
}

namespace Engine.Audio;

/// <summary>
/// Plays one sound event of the table on its object at a moment of the object's life: <see cref="PlayEvent"/> says
/// when it starts, <see cref="StopEvent"/> when it stops (fading out as the event allows). The instance follows the
/// object and is released when the emitter goes.
/// </summary>
public sealed class StudioEventEmitter : Script
{
    /// <summary>The moments an emitter can start or stop on.</summary>
    public enum Trigger { None = 0, ObjectStart = 1, ObjectDestroy = 2, ObjectEnable = 3, ObjectDisable = 4 }

    /// <summary>The event's path in the table ("event:/…").</summary>
    public string Event = "";
    public Trigger PlayEvent;
    public Trigger StopEvent;

    EventInstance _instance;

    public bool IsPlaying => _instance.getPlaybackState() is PlaybackState.PLAYING or PlaybackState.STARTING;

    protected internal override void OnStart() => On(Trigger.ObjectStart);

    protected internal override void OnEnable() => On(Trigger.ObjectEnable);

    protected internal override void OnDisable() => On(Trigger.ObjectDisable);

    protected internal override void OnDestroyed()
    {
        On(Trigger.ObjectDestroy);
        _instance.release();
    }

    void On(Trigger moment)
    {
        if (moment == Trigger.None) return;
        if (StopEvent == moment) Stop();
        if (PlayEvent == moment) Play();
    }

    /// <summary>Starts the event (a fresh instance when the last one has stopped); an event the table lacks is said once.</summary>
    public void Play()
    {
        if (IsPlaying || string.IsNullOrEmpty(Event)) return;
        if (!_instance.isValid)
        {
            if (!AudioEvents.current.TryGetEvent(Event, out _))
            {
                Log.Warning($"sound emitter on {gameObject.name}: no event \"{Event}\" in the table");
                Event = "";
                return;
            }
            _instance = AudioEvents.current.CreateInstance(Event);
            _instance.attachTo(gameObject);
        }
        _instance.start();
    }

    public void Stop() => _instance.stop(StopMode.ALLOWFADEOUT);
}

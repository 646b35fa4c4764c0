using Engine;
using Engine.Audio;

namespace TQ.Utility;

/// <summary>A scene's sound emitter as the boot assembly stores it: the event and its play and stop moments, copied onto the object's emitter.</summary>
public class StudioData : Script
{
    public string Event = "";
    public int playEvent;
    public int stopEvent;

    protected override void OnWake()
    {
        if (!App.isPlaying) return;
        var emitter = gameObject.GetComponent<StudioEventEmitter>() ?? gameObject.AddComponent<StudioEventEmitter>();
        emitter.Event = Event;
        emitter.PlayEvent = (StudioEventEmitter.Trigger)playEvent;
        emitter.StopEvent = (StudioEventEmitter.Trigger)stopEvent;
    }
}

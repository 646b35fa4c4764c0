namespace Engine.Audio;

/// <summary>Where an event instance is in its life; the numbers are the ones scripts and stored data use.</summary>
public enum PlaybackState
{
    PLAYING = 0,
    SUSTAINING = 1,
    STOPPED = 2,
    STARTING = 3,
    STOPPING = 4,
}

/// <summary>How an event instance stops: letting its fade-out run (0) or at once (1).</summary>
public enum StopMode
{
    ALLOWFADEOUT = 0,
    IMMEDIATE = 1,
}

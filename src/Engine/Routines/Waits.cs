namespace Engine;

/// <summary>Something a routine can wait on; <see cref="keepWaiting"/> is polled once per frame.</summary>
public interface IWaitable
{
    bool keepWaiting { get; }
}

/// <summary>Waits that many seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits that many seconds of real time, regardless of the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after every camera has rendered, before the frame is shown.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    WaitEndOfFrame() { }
}

/// <summary>Resumes after the next fixed step (the next physics step), inside that step's time.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IWaitable
{
    public bool keepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitable
{
    public bool keepWaiting => condition();
}

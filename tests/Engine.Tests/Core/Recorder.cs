using Engine;

namespace Engine.Tests.Core;

/// <summary>A script that writes every callback it receives into a shared journal.</summary>
public class Recorder : Script
{
    public static readonly List<string> Journal = new();
    public string Label = "r";

    protected internal override void OnWake() => Journal.Add($"{Label}:wake");
    protected internal override void OnEnable() => Journal.Add($"{Label}:enable");
    protected internal override void OnStart() => Journal.Add($"{Label}:start");
    protected internal override void OnUpdate() => Journal.Add($"{Label}:update");
    protected internal override void OnLateUpdate() => Journal.Add($"{Label}:late");
    protected internal override void OnDisable() => Journal.Add($"{Label}:disable");
    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder;

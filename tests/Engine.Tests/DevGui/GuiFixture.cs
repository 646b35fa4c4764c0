namespace Engine.Tests.DevGui;

/// <summary>A script whose GUI the test gives as a callback.</summary>
internal sealed class GuiProbe : Script
{
    public Action? draw;
    protected internal override void OnGUI() => draw?.Invoke();
}

internal static class GuiEngineProbes
{
    public static GuiProbe Probe(this GuiEngine engine, Action draw)
    {
        var probe = new GameObject("gui probe").AddComponent<GuiProbe>();
        probe.draw = draw;
        return probe;
    }
}

namespace Engine.Tests.Window;

/// <summary>A test that needs a display; skipped when there is none (run the suite under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!SharedWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

using System.Globalization;

namespace Framework;

/// <summary>"Profiler/Bundle": the bundle manager's load tasks, with each one's dependencies.</summary>
public sealed class DebugBundlePanel : DebugTaskListPanel<BundleTask>
{
    protected override string Header => "<b>Bundles({0})</b>";
    protected override IEnumerable<BundleTask> Tasks => BundleManager.taskes.Values;

    protected override void DrawDetails(BundleTask task)
    {
        DrawItem("Path", task.path, 80);
        DrawItem("Ref", (task.refCount - 1).ToString(CultureInfo.InvariantCulture), 80);
        DrawItem("Deps", "", 80);
        if (task.dependiences is { } deps)
            foreach (var dep in deps) DrawItem("", dep.path, 80);
    }
}

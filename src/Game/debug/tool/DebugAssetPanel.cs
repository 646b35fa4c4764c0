using System.Globalization;

namespace Framework;

/// <summary>"Profiler/Asset": the asset manager's load tasks.</summary>
public sealed class DebugAssetPanel : DebugTaskListPanel<AssetTask>
{
    protected override string Header => "<b>Assets({0})</b>";
    protected override IEnumerable<AssetTask> Tasks => AssetMananger.taskes.Values;

    protected override void DrawDetails(AssetTask task)
    {
        DrawItem("Path", task.path, 80);
        DrawItem("Type", task.type.Name, 80);
        DrawItem("LastUseTime", (ResourceManager.now - task.lastUseTime).ToString("0.00", CultureInfo.InvariantCulture), 80);
        DrawItem("CacheTime", task.cacheTime.ToString(CultureInfo.InvariantCulture), 80);
        if (task.bundleRequest is { } bundle) DrawItem("Bundle", bundle.path, 80);
        DrawItem("Ref", (task.refCount - 1).ToString(CultureInfo.InvariantCulture), 80);
    }
}

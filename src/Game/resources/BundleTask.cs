using System.Collections;
using Engine;
using Engine.Assets;

namespace Framework;

/// <summary>Loads one bundle of the manifest: first its direct dependencies through the bundle table, then the file.</summary>
public sealed class BundleTask : BaseTask
{
    public static bool loadFromFileAsync;

    /// <summary>The bundles whose dependencies are being set up, innermost last: a dependency already on it is a cycle and skipped.</summary>
    static readonly List<string> s_LoadStack = new();

    public BundleOpenOperation? bundleRequest;
    public BaseRequest[]? dependiences;

    public static BundleTask Create(string path)
    {
        var task = new BundleTask();
        task.Init(path);
        return task;
    }

    public Bundle? bundle => res as Bundle;

    public override float progress
    {
        get
        {
            if (isDone) return 1f;
            int n = dependiences?.Length ?? 0;
            int f = bundleRequest is null ? 0 : 1;
            if (n + f == 0) return 0f;
            float sum = f;
            if (dependiences is not null)
                foreach (var d in dependiences) sum += d.progress;
            return sum / (n + f);
        }
    }

    public void LoadDependices(bool async)
    {
        if (BundleManager.manifest is not { } manifest) return;
        var names = manifest.GetDirectDependencies(path);
        if (names.Length == 0) return;
        s_LoadStack.Add(path);
        try
        {
            var handles = new List<BaseRequest>(names.Length);
            foreach (var name in names)
            {
                if (s_LoadStack.Contains(name)) continue;
                // A name the path rule refuses can never be a bundle: the manifest is damaged there, and failing
                // every bundle that lists it would lose them all for one bad entry.
                if (string.IsNullOrEmpty(BundleManager.GetBundlePathForLoadFromFile(name)))
                {
                    Log.Error($"bundle {path} names the dependency {name.Replace("\0", "\\0")}, which is refused; it loads without it");
                    continue;
                }
                handles.Add(BundleManager.Load(name, async));
            }
            dependiences = handles.ToArray();
        }
        finally { s_LoadStack.RemoveAt(s_LoadStack.Count - 1); }
    }

    public string? GetDependenciesError()
    {
        if (dependiences is null) return null;
        foreach (var d in dependiences)
            if (d.isError) return d.error;
        return null;
    }

    public void SetBundle(Bundle? opened)
    {
        if (opened is null) SetError("file not exist");
        else SetDone(opened);
    }

    public override void LoadSync()
    {
        LoadDependices(false);
        if (GetDependenciesError() is { } error)
        {
            SetError(error);
            return;
        }
        SetBundle(BundleManager.LoadFromFile(path, false));
    }

    public override IEnumerator LoadAsync()
    {
        LoadDependices(true);
        if (loadFromFileAsync) bundleRequest = BundleManager.LoadFromFileAsync(path);
        yield return new WaitAll(dependiences);
        if (GetDependenciesError() is { } error)
        {
            CloseOpening();
            SetError(error);
            yield break;
        }
        if (loadFromFileAsync)
        {
            if (bundleRequest is { } opening) yield return opening;
            var opened = bundleRequest?.bundle;
            bundleRequest = null;
            SetBundle(opened);
        }
        else SetBundle(BundleManager.LoadFromFile(path, false));
    }

    public override void Destroy()
    {
        bundle?.Unload(true);
        base.Destroy();
        CloseOpening();
        if (dependiences is not null)
        {
            foreach (var d in dependiences) d.Dispose();
            dependiences = null;
        }
    }

    /// <summary>A file open still under way would leave its bundle open with no owner: finish it and close the bundle.</summary>
    void CloseOpening()
    {
        if (bundleRequest is not { } opening) return;
        bundleRequest = null;
        opening.bundle?.Unload(true);
    }

    public override void WaitForLoad()
    {
        if (dependiences is not null)
            foreach (var d in dependiences) d.WaitForLoad();
        base.WaitForLoad();
    }
}

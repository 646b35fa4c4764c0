using Engine;

namespace Framework;

/// <summary>Disposes what was handed to it, in the order given, when its object is destroyed: how an instance owns its handle.</summary>
public sealed class DisposeOnDestroy : Script
{
    public readonly List<IDisposable> disposables = new();

    public static void Add(GameObject? go, IDisposable disposable)
    {
        if (!go.IsAlive()) return;
        var holder = go.GetComponent<DisposeOnDestroy>() ?? go.AddComponent<DisposeOnDestroy>();
        holder.disposables.Add(disposable);
    }

    /// <summary>The first element that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetDisposable<T>() where T : class, IDisposable
    {
        foreach (var d in disposables)
            if (d is T match) return match;
        return null;
    }

    protected override void OnDestroyed()
    {
        foreach (var d in disposables)
        {
            try { d.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"disposing {d.GetType().Name} of {name}"); }
        }
        disposables.Clear();
    }
}

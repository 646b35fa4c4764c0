using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>The kinds of spatial index the scene loader can keep; the block grid is the only one.</summary>
public enum TreeType { Block }

/// <summary>Called for each placement of a block that a detector reaches.</summary>
public delegate void TriggerHandle<in T>(T item);

/// <summary>
/// The scene loader's spatial index of placements: it files items, and for a detector calls back for the items
/// around the detector's position, then runs its finish callbacks.
/// </summary>
public interface ISeparate<T> where T : class, ISceneObject
{
    Bounds Bounds { get; }
    void Add(T item);
    void Clear();
    bool Contains(T item);
    void Remove(T item);
    void Trigger(IDetector detector, TriggerHandle<T> handle);
    void RegistFinishAction(Action callback);
    T? FindSceneObj(int id, Vector3 position);
}

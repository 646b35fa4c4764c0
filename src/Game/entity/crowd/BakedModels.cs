using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Mowing;

/// <summary>
/// The baked frames of each crowd model of one world, by base mesh: every clip its animators play, appended once
/// into one <see cref="BakedVertexFrames"/> that all of the model's figures draw from. A model lives while an
/// animator uses it; the last one to go frees its frames.
/// </summary>
internal sealed class BakedModels
{
    readonly Dictionary<Mesh, Model> _models = new(ReferenceEqualityComparer.Instance);

    public static BakedModels current => World.Current.GetSystem<BakedModels>();

    /// <summary>The model of <paramref name="baseMesh"/>, counted as used once more.</summary>
    public Model Acquire(Mesh baseMesh)
    {
        if (!_models.TryGetValue(baseMesh, out var model)) _models[baseMesh] = model = new Model(new BakedVertexFrames(Math.Max(1, baseMesh.vertexCount)));
        model.users++;
        return model;
    }

    /// <summary>Counts one use less; the last one frees the model's frames.</summary>
    public void Release(Mesh baseMesh)
    {
        if (!_models.TryGetValue(baseMesh, out var model) || --model.users > 0) return;
        model.frames.Dispose();
        _models.Remove(baseMesh);
    }

    public int Count => _models.Count;

    public sealed class Model(BakedVertexFrames frames)
    {
        public readonly BakedVertexFrames frames = frames;
        internal int users;
        readonly Dictionary<MAnimationData, int> _firstRows = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The row of frame <paramref name="frame"/> (clamped into the clip) of <paramref name="clip"/>, its frames added
        /// on first use; -1 for a clip that does not fit the model (another vertex count, or not whole frames).
        /// </summary>
        public int Row(MAnimationData clip, int frame)
        {
            if (!_firstRows.TryGetValue(clip, out int first))
            {
                first = clip.length == frames.vertexCount && clip.IsConsistent(out _) ? frames.Append(clip.vs) : -1;
                _firstRows[clip] = first;
            }
            return first < 0 ? -1 : first + Math.Clamp(frame, 0, clip.frameCount - 1);
        }
    }
}

using Engine.Graphics;

namespace TQ.Render.Effects;

/// <summary>
/// Edits of a renderer's shared material list (overlay materials of the model loaders) through one reused scratch
/// list, so an edit allocates only the array handed back to the renderer. Main thread only.
/// </summary>
public static class RendererEx
{
    static readonly List<IMaterialData?> m_TempMaterials = new();

    public static void AddMaterial(Renderer renderer, IMaterialData? material)
    {
        Fill(renderer);
        m_TempMaterials.Add(material);
        WriteBack(renderer);
    }

    /// <summary>Removes the material at <paramref name="index"/>, which must be inside the list.</summary>
    public static void RemoveMaterialAt(Renderer renderer, int index)
    {
        Fill(renderer);
        if ((uint)index >= (uint)m_TempMaterials.Count)
        {
            m_TempMaterials.Clear();
            throw new ArgumentOutOfRangeException(nameof(index), index, "no material at that index");
        }
        m_TempMaterials.RemoveAt(index);
        WriteBack(renderer);
    }

    /// <summary>
    /// Removes every material named exactly <paramref name="name"/> or <paramref name="name"/> + " (Instance)" (the
    /// renderer's own copy of it); the list is written back only when something went.
    /// </summary>
    public static void RemoveMaterialByName(Renderer renderer, string name)
    {
        Fill(renderer);
        bool removed = false;
        for (int i = m_TempMaterials.Count - 1; i >= 0; i--)
        {
            if (m_TempMaterials[i] is not { } m || !IsNamed(m.name, name)) continue;
            m_TempMaterials.RemoveAt(i);
            removed = true;
        }
        if (removed) WriteBack(renderer);
        else m_TempMaterials.Clear();
    }

    /// <summary>Puts <paramref name="material"/> at <paramref name="index"/> when that is inside the list; the list is written back either way.</summary>
    public static void ReplaceMaterial(Renderer renderer, int index, IMaterialData? material)
    {
        Fill(renderer);
        if (index >= 0 && index < m_TempMaterials.Count) m_TempMaterials[index] = material;
        WriteBack(renderer);
    }

    static bool IsNamed(string candidate, string name) =>
        candidate.Length == name.Length ? string.Equals(candidate, name, StringComparison.Ordinal)
        : candidate.Length == name.Length + Renderer.InstanceSuffix.Length
          && candidate.StartsWith(name, StringComparison.Ordinal) && candidate.EndsWith(Renderer.InstanceSuffix, StringComparison.Ordinal);

    static void Fill(Renderer renderer)
    {
        m_TempMaterials.Clear();
        m_TempMaterials.AddRange(renderer.sharedMaterials);
    }

    // The scratch list is emptied after every edit, so it holds no material past the call.
    static void WriteBack(Renderer renderer)
    {
        renderer.sharedMaterials = m_TempMaterials.ToArray();
        m_TempMaterials.Clear();
    }
}

using Engine;
using Engine.Assets;
using Framework;

namespace TQ.Render.Pipeline;

/// <summary>
/// The textures an effect profile names by asset path (the noise of ambient occlusion, the cloud texture, the SMAA
/// look-up tables): each path is loaded once through the resource layer and kept for the run, so a pass binds the same
/// texture every frame. A path that does not load binds nothing and is not asked again (the resource layer logs it).
/// A texture made in place (by a tool or a script) can be given under a path with <see cref="Put"/>.
/// </summary>
public static class ProfileTextures
{
    sealed class Slot
    {
        public readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
        public readonly List<BaseRequest> requests = new();
    }

    static Slot slot => World.Current.GetSystem<Slot>();

    /// <summary>The texture at <paramref name="path"/>, or null when there is none.</summary>
    public static Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var s = slot;
        if (s.textures.TryGetValue(path, out var known)) return known;
        var request = ResourceManager.LoadAsset(path, typeof(Texture2D));
        if (request.asset is Texture2D texture)
        {
            s.requests.Add(request);
            s.textures[path] = texture;
            return texture;
        }
        request.Dispose();
        s.textures[path] = null;
        return null;
    }

    public static void Put(string path, Texture2D texture) => slot.textures[path] = texture;
}

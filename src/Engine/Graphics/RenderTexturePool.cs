namespace Engine.Graphics;

/// <summary>Temporary render targets: a released target is handed out again to the next request with the same descriptor.</summary>
public sealed class RenderTexturePool
{
    readonly List<RenderTexture> _free = new();
    readonly HashSet<RenderTexture> _inUse = new();

    public int freeCount => _free.Count;
    public int inUseCount => _inUse.Count;

    public RenderTexture GetTemporary(RenderTextureDescriptor descriptor, string name = "")
    {
        for (int i = 0; i < _free.Count; i++)
        {
            if (_free[i].descriptor != descriptor) continue;
            var rt = _free[i];
            _free.RemoveAt(i);
            _inUse.Add(rt);
            rt.name = name;
            return rt;
        }
        var made = new RenderTexture(descriptor, name);
        _inUse.Add(made);
        return made;
    }

    public RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        GetTemporary(new RenderTextureDescriptor(width, height, format, depthBits));

    /// <summary>Returns a target to the pool; releasing one the pool did not hand out is an error of the caller.</summary>
    public void ReleaseTemporary(RenderTexture texture)
    {
        if (!_inUse.Remove(texture)) throw new InvalidOperationException($"render texture {texture.name} was not taken from this pool");
        _free.Add(texture);
    }

    /// <summary>Frees the GPU objects of every target not in use.</summary>
    public void Trim()
    {
        foreach (var rt in _free) rt.Release();
        _free.Clear();
    }
}

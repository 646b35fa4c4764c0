using Engine;
using Engine.Assets;

/// <summary>Unloads the assets its template lists when its object is destroyed, so an effect's own textures and meshes go with it.</summary>
public class ObjectDestroyer : Script
{
    public Asset?[]? objs;

    protected override void OnDestroyed()
    {
        if (objs is null) return;
        for (int i = 0; i < objs.Length; i++)
        {
            LoadedAssets.Unload(objs[i]);
            objs[i] = null;
        }
        objs = null;
    }
}

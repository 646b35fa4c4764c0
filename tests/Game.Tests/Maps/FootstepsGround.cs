using System.Numerics;
using Engine;
using Engine.Assets;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>Paints the whole ground from -10 to 10 on x and z with one footstep material, as a scene's colour map does.</summary>
public static class FootstepsGround
{
    public static FootstepsManager Paint(string? material)
    {
        TQ.AppFacade.instance!.AddManager(typeof(FootstepsManager), null);
        var manager = FrameworkFacade.footstepsManager!;
        if (material is null) return manager;
        manager.AddFootsteps(new FootstepsManager.Footsteps { material = material });
        var colour = FootstepsManager.colorDic.First(c => c.Key == material).Value;
        var map = new Texture2D(1, 1);
        map.SetPixel(0, 0, colour);
        map.Apply();
        manager.InitSceneInfo(map, new Vector2(-10, -10), new Vector2(10, 10));
        return manager;
    }
}

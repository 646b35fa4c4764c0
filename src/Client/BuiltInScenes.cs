using Engine;
using Engine.Graphics;

namespace Client;

/// <summary>Scenes the client carries itself.</summary>
public static class BuiltInScenes
{
    public const string Empty = "Empty";

    /// <summary>The colour the empty scene's camera clears to.</summary>
    public static readonly Color EmptyClearColor = Color.FromBytes(24, 36, 60);

    public static void Register()
    {
        Scenes.RegisterBuiltIn(Empty, _ =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            var camera = go.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = EmptyClearColor;
        });
    }
}

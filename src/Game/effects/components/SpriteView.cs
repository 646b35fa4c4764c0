using System.Numerics;
using Engine;
using Engine.Assets;

namespace TQ.Panel;

/// <summary>Holds a sprite and a parameter for the scripts and art that read them; it does nothing itself.</summary>
public class SpriteView : Script
{
    public Sprite? sprite;
    public Sprite? _sprite;
    public Vector4 param;

    protected override void OnWake() => Init();

    public void Init() { }
}

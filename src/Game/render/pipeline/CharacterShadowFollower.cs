using Engine;
using Engine.Graphics;

namespace TQ.Render.Pipeline;

/// <summary>
/// Keeps the character shadow volume of its object's <see cref="CharacterShadowCaster"/> on a character: each frame,
/// after the characters have moved, the object looks along <see cref="light"/>'s direction from
/// <see cref="distance"/> metres up the light from <see cref="target"/>, so the volume's middle holds the character
/// and its shadow falls the way the main light throws the scene's.
/// </summary>
public sealed class CharacterShadowFollower : Script
{
    public Transform? target;
    public Light? light;
    public float distance = 8;

    protected override void OnLateUpdate()
    {
        if (!target.IsAlive() || !light.IsAlive()) return;
        var rotation = light!.transform.rotation;
        transform.rotation = rotation;
        transform.position = target!.position - light.transform.forward * distance;
    }
}

using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>One graphic under a pointer: the object hit, its camera, its place in the draw order and the hit point.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Camera? camera, int depth, int sortingOrder, Vector3 worldPosition, Vector2 screenPosition)
{
    public bool isValid => gameObject.IsAlive();
}

using System.Numerics;
using Engine;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>Paints ground ranges (filled circles) for an entity.</summary>
public class LRPaintRangeView : UIPage
{
    public DisplayEntity? entity;

    public virtual void Initialize(DisplayEntity entity) => this.entity = entity;

    /// <summary>A filled circle of that centre, radius and colour relative to <paramref name="t"/>.</summary>
    public virtual void DrawCircleSolid(Transform t, Vector3 center, float radius, Color color) { }
}

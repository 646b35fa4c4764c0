using Engine;
using Engine.Graphics;

/// <summary>Keeps the first two points of its line on this object and on <see cref="p1"/>, every frame.</summary>
public class DrawLineMgr : Script
{
    public LineRenderer? line;
    public Transform? p1;

    protected override void OnStart() => line = GetComponent<LineRenderer>();

    protected override void OnUpdate()
    {
        if (!line.IsAlive() || !p1.IsAlive() || line!.positionCount <= 1) return;
        line.SetPosition(0, transform.position);
        line.SetPosition(1, p1!.position);
    }
}

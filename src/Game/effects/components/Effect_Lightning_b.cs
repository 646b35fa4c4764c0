using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>
/// One lightning bolt on a line renderer: jitters its authored points by up to <see cref="offsetV"/> every frame and,
/// once per cycle, shows itself with chance <see cref="prob"/> for <see cref="countingTime"/>, then hides for
/// <see cref="CDTime"/>.
/// </summary>
public class Effect_Lightning_b : Script
{
    public List<Vector3> offsetV = new();
    public float CDTime = 1;
    public float prob = 0.5f;
    public float countingTime;
    float cd, ct;
    LineRenderer? lineRenderer;
    int lSize;
    Vector3[] defPoss = [];
    Vector3 cpos;

    protected override void OnStart()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is null) return;
        lineRenderer.enabled = false;
        lSize = lineRenderer.positionCount;
        defPoss = new Vector3[lSize];
        for (int i = 0; i < lSize; i++) defPoss[i] = lineRenderer.GetPosition(i);
        while (offsetV.Count < lSize) offsetV.Add(Vector3.Zero);
    }

    protected override void OnUpdate()
    {
        if (!lineRenderer.IsAlive()) return;
        for (int i = 0; i < lSize; i++)
        {
            cpos = defPoss[i] + offsetV[i] * Engine.Random.Range(0f, 1f);
            lineRenderer.SetPosition(i, cpos);
        }
        if (ct > 0) ct -= Time.deltaTime;
        else if (cd <= 0)
        {
            cd = CDTime;
            ct = countingTime;
            lineRenderer.enabled = prob >= Engine.Random.Range(0f, 1f);
        }
        else
        {
            if (lineRenderer.enabled) lineRenderer.enabled = false;
            cd -= Time.deltaTime;
        }
    }
}

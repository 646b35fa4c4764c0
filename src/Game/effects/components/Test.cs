using Engine;
using Engine.Graphics;

/// <summary>A developer check: the bone count of the first skinned mesh under the object.</summary>
public class Test : Script
{
    public int Count;

    protected override void OnStart()
    {
        if (gameObject.GetComponentsInChildren<SkinnedMeshRenderer>() is [var first, ..]) Count = first.bones.Length;
    }
}

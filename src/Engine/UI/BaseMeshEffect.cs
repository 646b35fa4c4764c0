namespace Engine.UI;

/// <summary>Base of mesh effects: runs only while enabled and asks its graphic to rebuild when switched.</summary>
public abstract class BaseMeshEffect : Script, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => graphic?.SetVerticesDirty();

    public abstract void ModifyMesh(VertexHelper vh);
}

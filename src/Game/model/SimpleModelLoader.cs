namespace TQ.FwGame;

/// <summary>Builds the models that come from one object template (monsters, NPCs, items).</summary>
public class SimpleModelLoader : TQ.Core.Page_opt
{
    public SimpleModelLoader(Engine.GameObject root, Engine.Transform rootTransform) : base(root, rootTransform) { }

    /// <summary>The id of the loaded simple model; 0 while none is loaded, which is always so until models load here.</summary>
    public int GetSimpleObjModelId() => 0;
}

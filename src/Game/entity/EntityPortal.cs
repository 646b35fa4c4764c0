namespace TQ.Entites;

/// <summary>A portal: placed with scale, with a full model view whose model the proxy describes.</summary>
public class EntityPortal : Entity
{
    public override void OnCreateEntity(NLua.LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        PlaceFromProxy(true);
        CreateModelView();
        ChangeModel(proxy);
    }

    protected override void CreateModelView()
    {
        base.CreateModelView();
        if (modelView is not null) modelView.eventSkeletonLoaded += OnSkeletonLoaded;
    }
}

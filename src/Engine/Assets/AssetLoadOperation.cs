namespace Engine.Assets;

/// <summary>An asset (or all assets of a type) loaded out of a bundle over a few frames; reading the result finishes it at once.</summary>
public sealed class AssetLoadOperation : Operation
{
    const int FramesToLoad = 3;
    readonly Bundle _bundle;
    readonly string _name;
    readonly Type _type;
    readonly bool _all;
    int _frames;
    Asset? _asset;
    Asset[] _allAssets = [];

    internal AssetLoadOperation(Bundle bundle, string name, Type type, bool all)
    {
        _bundle = bundle;
        _name = name;
        _type = type;
        _all = all;
        TrackPerFrame();
    }

    /// <summary>The loaded asset (the first one for a load of all); null when there is none.</summary>
    public Asset? asset
    {
        get { Finish(); return _asset; }
    }

    public Asset[] allAssets
    {
        get { Finish(); return _allAssets; }
    }

    protected internal override void Tick()
    {
        _frames++;
        progress = 0.9f * _frames / FramesToLoad;
        if (_frames >= FramesToLoad) Complete();
    }

    protected override void FinishNow() => Complete();

    void Complete()
    {
        if (isDone) return;
        if (_all)
        {
            _allAssets = _bundle.LoadAllAssets(_type);
            _asset = _allAssets.FirstOrDefault();
        }
        else
        {
            _asset = _bundle.LoadAsset(_name, _type);
            _allAssets = _asset is null ? [] : [_asset];
        }
        MarkDone();
    }
}

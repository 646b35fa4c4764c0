namespace Framework;

/// <summary>How a pool without a root parks its instances.</summary>
public enum DisableMode
{
    Disable = 0,
    Position = 1,
    Scale = 2,
}

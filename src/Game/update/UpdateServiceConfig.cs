namespace TQ.Mgr;

/// <summary>The channel ids and addresses of the two outside update and download services.</summary>
public class UpdateServiceConfig
{
    public uint channelIdA;
    public uint channelIdB;
    public string serviceUrlA = "";
    public string serviceUrlB = "";

    public UpdateServiceConfig() { }

    public UpdateServiceConfig(uint channelIdA, uint channelIdB, string serviceUrlA, string serviceUrlB)
    {
        this.channelIdA = channelIdA;
        this.channelIdB = channelIdB;
        this.serviceUrlA = serviceUrlA;
        this.serviceUrlB = serviceUrlB;
    }
}

using Engine;

/// <summary>
/// Starts the remote log client towards the developers' log host (the stored setting "RemoteLogTest.host", loopback
/// by default, port 2010) and then, about once a second of game time, logs a test message of each kind in turn:
/// an error, nothing, a warning, a message, an exception.
/// </summary>
public sealed class RemoteLogTest : Script
{
    public const string HostKey = "RemoteLogTest.host";
    public const int Port = 2010;

    float m_lastLogTime;
    int m_logIndex;

    protected override void OnStart()
    {
        RemoteLog.Instance.Start(StoredSettings.GetString(HostKey, "127.0.0.1"), Port);
        m_lastLogTime = Time.time;
        m_logIndex = 0;
    }

    protected override void OnUpdate()
    {
        if (Time.time - m_lastLogTime <= 1) return;
        m_lastLogTime = Time.time;
        switch (m_logIndex % 5)
        {
            case 0: Log.Error("A Error Log " + m_logIndex); break;
            case 2: Log.Warning("A Warning Log " + m_logIndex); break;
            case 3: Log.Info("A Log " + m_logIndex); break;
            case 4:
                try { throw new InvalidOperationException("Test Log"); }
                catch (InvalidOperationException e) { Log.Exception(e); }
                break;
        }
        m_logIndex++;
    }
}

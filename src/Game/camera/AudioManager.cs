namespace TQ.Mgr;

/// <summary>The manager of sounds and music.</summary>
public class AudioManager : TQ.Core.UIPage;

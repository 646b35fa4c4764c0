namespace TQ.SceneEntry;

/// <summary>The boot-scene entry: attached to the persistent manager object when the boot scene is entered.</summary>
public class InitSceneEntry : TQ.Core.UIPage;

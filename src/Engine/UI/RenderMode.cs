namespace Engine.UI;

/// <summary>How a root canvas is placed: in front of its camera, filling the screen, or as an object in the world.</summary>
public enum RenderMode { ScreenSpaceCamera = 1, WorldSpace = 2 }

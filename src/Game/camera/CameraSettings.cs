using Engine;

namespace TQ.FwGame;

/// <summary>The stored settings of the main camera and its effects; all reads are in-memory look-ups.</summary>
public static class CameraSettings
{
    public const string cameraModeKey = "cameraMode", CAMERA_DISTANCE = "CAMERA_DISTANCE", cameraDistanceMode = "cameraDistanceMode";
    public const string cameraDistanceLock = "cameraDistanceLock", qualityEffect = "qualityEffect";

    /// <summary>1 (the default) locks the view: no drags, no collision, the default distance; 0 frees it.</summary>
    public static int cameraMode
    {
        get => StoredSettings.GetInt(cameraModeKey, 1);
        set => StoredSettings.SetInt(cameraModeKey, value);
    }

    /// <summary>Flips "cameraMode" between 1 (locked) and 0 and gives the new value.</summary>
    public static int ToggleCameraMode() => cameraMode = cameraMode == 1 ? 0 : 1;

    /// <summary>Effects are on when "qualityEffect" is absent or 1.</summary>
    public static bool effectsOn => StoredSettings.GetInt(qualityEffect, 1) == 1;
}

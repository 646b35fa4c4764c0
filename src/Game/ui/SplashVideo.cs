using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using Engine.Web;
using Platform.Tweens;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The splash scene's component: shows the splash picture for a second (a replacement in the data folder takes
/// precedence over the package's), plays the splash animation (the tween on its object) for two seconds, then loads the boot scene. A picture that
/// cannot be had is logged and skipped, so the boot scene is always reached.
/// </summary>
public class SplashVideo : Script
{
    public const string BootScene = "init";
    public const string BuiltInPicture = "sp_an.jpg";
    public const string ReplacementPicture = "gameSplash_remote.jpg";
    public const string CanvasName = "Canvas";
    public const string ImageName = "ImageSplash";

    protected override void OnWake() => StartRoutine(playMovice());

    /// <summary>The replacement picture's place: "STAB", "bundles" and the file name under the data folder.</summary>
    public static string ReplacementPath => Path.Combine(App.persistentDataPath, "STAB", "bundles", ReplacementPicture);

    IEnumerator playMovice()
    {
        Texture2D? texture = null;
        string shown = ReplacementPicture;
        if (File.Exists(ReplacementPath)) texture = LoadImage(ReplacementPath);
        else
        {
            shown = BuiltInPicture;
            using var request = HttpRequest.GetTexture(new Uri(Path.GetFullPath(Path.Combine(App.streamingAssetsPath, BuiltInPicture))).AbsoluteUri);
            var transfer = request.Send();
            yield return transfer;
            if (transfer.isNetworkError || transfer.isHttpError) GameLog.LogError("splash: " + transfer.error);
            else texture = transfer.texture;
        }
        if (texture is not null && SplashImage() is { } image)
        {
            image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(10, 10));
            image.gameObject.SetActive(true);
            GameLog.Log("splash: " + shown + " shown");
            yield return new WaitSeconds(1f);
            image.gameObject.SetActive(false);
        }
        // The splash object's tween stands in for its animation clip.
        if (gameObject.GetComponent<BaseTween>() is { } animation) animation.Play();
        GameLog.Log("splash: animation");
        yield return new WaitSeconds(2f);
        Scenes.LoadAsync(BootScene, LoadMode.Single);
        yield return null;
    }

    static Image? SplashImage()
    {
        var image = GameObject.Find(CanvasName)?.transform.Find(ImageName)?.gameObject.GetComponent<Image>();
        if (image is null) GameLog.LogError($"splash: the scene has no image \"{CanvasName}/{ImageName}\"");
        return image;
    }

    /// <summary>Reads a picture file whole and decodes it; none (and a logged error) when it cannot be read or decoded.</summary>
    public static Texture2D? LoadImage(string path)
    {
        byte[] bytes;
        try
        {
            using var file = File.OpenRead(path);
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"splash: {path} cannot be read: {e.Message}");
            return null;
        }
        var texture = new Texture2D(1920, 1080, TextureFormat.RGB24, false, Path.GetFileNameWithoutExtension(path));
        return texture.LoadImage(bytes) ? texture : null;
    }
}

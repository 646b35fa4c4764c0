using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Screenshots and pictures from files: <see cref="ScreenShoot"/> writes the screen as a PNG into the persistent
/// data folder's "Common/ScreenShoot" and reports it on the bus; <see cref="LoadPngByIO"/> shows a PNG of the
/// persistent data folder in a raw image; <see cref="SaveScreenShootToLocal"/> copies a screenshot into the
/// pictures folder. Names from scripts are plain file names and every path stays inside its folder.
/// </summary>
public partial class UIManager
{
    public const string ScreenShootMessage = "SCREEN_SHOOT_SUCCESS";
    public const string ScreenShootFolderName = "/Common/ScreenShoot";
    public const string ScreenShootPrefix = "corvathine";
    public const int MaxPngBytes = 16 * 1024 * 1024;

    static readonly Regex FileNamePattern = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    public static string ScreenShootFolder => App.persistentDataPath + ScreenShootFolderName;

    /// <summary>A name a script gives a picture file: letters, digits, '_' and '-', 1 to 64 of them.</summary>
    public static bool IsPlainFileName(string? name) => name is not null && FileNamePattern.IsMatch(name);

    /// <summary>
    /// The screenshot's file name: the given name and ".png", or for an empty name "corvathine", the local time as a
    /// file time and ".png"; none (logged) for a name that is not a plain file name.
    /// </summary>
    public static string? ScreenShootFileName(string? screenShootName)
    {
        if (string.IsNullOrEmpty(screenShootName)) return ScreenShootPrefix + DateTime.Now.ToFileTime() + ".png";
        if (IsPlainFileName(screenShootName)) return screenShootName + ".png";
        GameLog.LogError($"{TAG}.ScreenShoot: the name \"{Printable(screenShootName)}\" is not a plain file name; no screenshot is taken");
        return null;
    }

    /// <summary>At the end of the frame writes the screen into the screenshot folder and sends "SCREEN_SHOOT_SUCCESS" with [folder, file name, reason].</summary>
    public void ScreenShoot(string? screenShootName, string? reason)
    {
        if (ScreenShootFileName(screenShootName) is not { } name) return;
        StartRoutine(ScreenShootRoutine(name, reason ?? ""));
    }

    IEnumerator ScreenShootRoutine(string name, string reason)
    {
        yield return WaitEndOfFrame.Instance;
        var folder = ScreenShootFolder;
        ImagePixels pixels;
        try { pixels = ImagePixels.ReadScreen(EngineLoop.Current!.Device); }
        catch (InvalidOperationException e)
        {
            GameLog.LogError($"{TAG}.ScreenShoot: {e.Message}");
            yield break;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var path = FolderPath.Resolve(folder, name, nameof(ScreenShoot));
            if (path is null || !pixels.SavePng(path))
            {
                GameLog.LogError($"{TAG}.ScreenShoot: {name} was not written");
                yield break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"{TAG}.ScreenShoot: {name}: {e.Message}");
            yield break;
        }
        facade?.SendMessageCommand(ScreenShootMessage, new[] { folder, name, reason });
    }

    /// <summary>
    /// Shows a PNG of the persistent data folder in the raw image; a path outside it, a file above
    /// <see cref="MaxPngBytes"/> or one that does not decode leaves the control as it was.
    /// </summary>
    public void LoadPngByIO(string? savePath, RawImage? rawImage)
    {
        if (!rawImage.IsAlive()) return;
        if (FolderPath.Resolve(App.persistentDataPath, savePath, nameof(LoadPngByIO)) is not { } path) return;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                GameLog.LogWarning($"{TAG}.LoadPngByIO: {Path.GetFileName(path)} does not exist");
                return;
            }
            if (info.Length > MaxPngBytes)
            {
                GameLog.LogError($"{TAG}.LoadPngByIO: {Path.GetFileName(path)} is {info.Length} bytes, above {MaxPngBytes}; it is not shown");
                return;
            }
            var bytes = File.ReadAllBytes(path);
            if (Texture2D.ImageFileType(bytes) != ".png" || Texture2D.Decode(bytes, Path.GetFileNameWithoutExtension(path)) is not { } texture)
            {
                GameLog.LogError($"{TAG}.LoadPngByIO: {Path.GetFileName(path)} is not a PNG that decodes; it is not shown");
                return;
            }
            rawImage!.texture = texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"{TAG}.LoadPngByIO: {Path.GetFileName(path)}: {e.Message}");
        }
    }

    /// <summary>
    /// Keeps a screenshot in the pictures folder (the desktop's gallery): the file <paramref name="picName"/> (a plain
    /// name, ".png" allowed) of the folder <paramref name="picPath"/> inside the persistent data folder.
    /// </summary>
    public bool SaveScreenShootToLocal(string? picPath, string? picName)
    {
        var bare = picName is not null && picName.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? picName[..^4] : picName;
        if (!IsPlainFileName(bare))
        {
            GameLog.LogError($"{TAG}.SaveScreenShootToLocal: the name \"{Printable(picName)}\" is not a plain file name");
            return false;
        }
        if (FolderPath.Resolve(App.persistentDataPath, picPath, nameof(SaveScreenShootToLocal)) is not { } folder) return false;
        var source = Path.Combine(folder, bare + ".png");
        try
        {
            if (!File.Exists(source))
            {
                GameLog.LogError($"{TAG}.SaveScreenShootToLocal: {bare}.png does not exist");
                return false;
            }
            Directory.CreateDirectory(App.picturesPath);
            File.Copy(source, Path.Combine(App.picturesPath, bare + ".png"), true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogException(e);
            return false;
        }
    }

    static string Printable(string? text) =>
        text is null ? "" : new string(text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

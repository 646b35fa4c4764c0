using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// A finger-painting surface: one pointer at a time stamps discs of <see cref="brushSize"/> into an ARGB pixel buffer
/// of the board's size, uploaded every frame. <see cref="SetShowPic"/> recolours the drawing and cuts out its centre;
/// <see cref="GetPaintPicToPNG"/> saves that centre under the persistent data folder. The pointer's pixel is found
/// from its local position in the board's rectangle.
/// </summary>
public class PaintBoard : Script, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IDragHandler
{
    public const string PictureFolder = "Lumora";
    public const string PictureFile = "LumoraPic.png";

    public Texture2D? paintText;
    public Texture2D? showText;
    public PointerEventData? currentPointer;
    public byte[] pixels = [];
    public RawImage? paintPic;
    public RectTransform? paintBoardTransform;
    public int paintHeight, paintWidth;
    public RectTransform? showArea;
    public int showHeight, showWidth;
    public Vector2 lastPos;
    public Color32 clearColor = new(0, 0, 0, 0);
    public RawImage? showPic;
    public Color32 paintColor = new(0, 0, 0, 0);
    public Color32 showColor = new(0, 0, 0, 0);
    public int brushSize;
    public Action<Vector2>? actionPress;
    public Action<Vector2, Vector2>? actionDrag;
    public Action? actionRelease;

    protected override void OnWake() => InitializePanel();

    void InitializePanel()
    {
        paintBoardTransform = transform.Find("PaintBoard") as RectTransform;
        showArea = transform.Find("Background") as RectTransform;
        if (paintBoardTransform is null || showArea is null)
        {
            GameLog.LogWarning("PaintBoard", $"{gameObject.name}: the children \"PaintBoard\" and \"Background\" are needed; the board paints nothing");
            return;
        }
        paintWidth = Math.Max(1, (int)paintBoardTransform.rectSize.X);
        paintHeight = Math.Max(1, (int)paintBoardTransform.rectSize.Y);
        showWidth = Math.Clamp((int)showArea.rectSize.X, 1, paintWidth);
        showHeight = Math.Clamp((int)showArea.rectSize.Y, 1, paintHeight);
        pixels = new byte[4 * paintWidth * paintHeight];
        paintText = new Texture2D(paintWidth, paintHeight, TextureFormat.RGBA32, false, "paint");
        showText = new Texture2D(showWidth, showHeight, TextureFormat.RGBA32, false, "paint show");
        paintPic = paintBoardTransform.gameObject.GetComponent<RawImage>();
        ClearBoard();
    }

    /// <summary>The pixel under a screen point, rows from the bottom; false off the board.</summary>
    public bool ScreenToPaint(Vector2 screen, Camera? camera, out Vector2 pixel)
    {
        pixel = Vector2.Zero;
        if (paintBoardTransform is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(paintBoardTransform, screen, camera, out var local)) return false;
        var r = paintBoardTransform.rect;
        float u = (local.X - r.x) / r.width, v = (local.Y - r.y) / r.height;
        if (u < 0 || u >= 1 || v < 0 || v >= 1) return false;
        pixel = new Vector2(u * paintWidth, v * paintHeight);
        return true;
    }

    public void ClearBoard()
    {
        for (int i = 0; i < pixels.Length; i += 4) Write(i, clearColor);
        Upload();
        if (paintPic is not null) paintPic.texture = paintText;
    }

    public void DrawCircle(Vector2 position) => DrawCircle((int)position.X, (int)position.Y);

    public void DrawCircle(int x, int y)
    {
        int r = brushSize;
        if (4L * r * r <= 0) return;
        for (int dy = -r; dy < r; dy++)
            for (int dx = -r; dx < r; dx++)
            {
                int px = x + dx, py = y + dy;
                if (dx * dx + dy * dy < r * r && px >= 0 && py >= 0 && px < paintWidth && py < paintHeight)
                    Write(4 * (px + py * paintWidth), paintColor);
            }
    }

    /// <summary>Discs along the line by Bresenham's walk, one every brushSize / 4 + 1 points, and always at the end.</summary>
    public void DrawLine(Vector2 start, Vector2 end)
    {
        int x0 = (int)start.X, y0 = (int)start.Y, x1 = (int)end.X, y1 = (int)end.Y;
        int dx = Math.Abs(x1 - x0), dy = Math.Abs(y1 - y0);
        int sx = x1 > x0 ? 1 : -1, sy = y1 > y0 ? 1 : -1;
        int err = dx - dy, counter = 0, spacing = brushSize / 4;
        while (true)
        {
            if (++counter > spacing) { DrawCircle(x0, y0); counter = 0; }
            if (x0 == x1 && y0 == y1) { DrawCircle(x0, y0); return; }
            int e2 = 2 * err;
            if (e2 > -dy) { err -= dy; x0 += sx; }
            if (e2 < dx) { err += dx; y0 += sy; }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (currentPointer is not null) return;
        currentPointer = eventData;
        if (ScreenToPaint(eventData.position, eventData.pressEventCamera, out var at)) { DrawCircle(at); lastPos = at; }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Owns(eventData)) return;
        if (ScreenToPaint(eventData.position, eventData.pressEventCamera, out var at)) { DrawLine(lastPos, at); lastPos = at; }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Owns(eventData)) return;
        if (ScreenToPaint(eventData.position, eventData.pressEventCamera, out var at)) DrawLine(lastPos, at);
        actionRelease?.Invoke();
        currentPointer = null;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!Owns(eventData)) return;
        actionRelease?.Invoke();
        currentPointer = null;
    }

    bool Owns(PointerEventData e) => currentPointer is { } owner && (ReferenceEquals(owner, e) || owner.pointerId == e.pointerId);

    protected override void OnUpdate() => Upload();

    /// <summary>Every painted pixel takes the show colour; the centre is cut out into the show picture.</summary>
    public void SetShowPic()
    {
        if (paintText is null || showText is null) return;
        for (int i = 0; i < pixels.Length; i += 4)
            if (pixels[i] != 0) Write(i, showColor);
        Upload();
        var (x, y) = ShowCorner();
        Texture2D.CopyBlock(paintText, x, y, showWidth, showHeight, showText, 0, 0);
        showText.Apply();
        if (showPic is not null) showPic.texture = showText;
    }

    /// <summary>The lower-left corner of the centred cut-out, in pixels.</summary>
    public (int x, int y) ShowCorner() => ((paintWidth - showWidth) / 2, (paintHeight - showHeight) / 2);

    public static string PicturePath => Path.Combine(App.persistentDataPath, PictureFolder, PictureFile);

    /// <summary>
    /// Writes the centred cut-out of the drawing as it is now (strokes of this frame included) as a PNG file,
    /// replacing an older one; the path, or null when it could not be written.
    /// </summary>
    public string? GetPaintPicToPNG()
    {
        if (paintText is null) return null;
        Upload();
        var picture = new Texture2D(showWidth, showHeight, TextureFormat.RGBA32, false, "paint save");
        var (x, y) = ShowCorner();
        Texture2D.CopyBlock(paintText, x, y, showWidth, showHeight, picture, 0, 0);
        picture.Apply();
        var path = PicturePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, picture.EncodeToPNG());
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            GameLog.LogWarning("PaintBoard", $"picture not saved to {path}: {e.Message}");
            return null;
        }
    }

    void Upload() => paintText?.LoadArgb32BottomUp(pixels);

    void Write(int i, Color32 c)
    {
        pixels[i] = c.a; pixels[i + 1] = c.r; pixels[i + 2] = c.g; pixels[i + 3] = c.b;
    }

    protected override void OnDestroyed()
    {
        actionPress = null;
        actionDrag = null;
        actionRelease = null;
    }
}

using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Widgets;

/// <summary>
/// Fills a tiled sprite renderer from the left: the drawn width follows the fill amount, and a centred sprite
/// (anchor 0) moves so that its left edge stays where it was at fill 1; anchor 1 changes only the size.
/// </summary>
public sealed class CSSpriteRenderFill : Script
{
    public SpriteRenderer? spriteRender;
    public Vector3 originLocalPosition;
    public Vector2 originSize = Vector2.One;
    public int anchor;
    public float mfillAmount = 1;
    public Sprite? mSprite;

    public float fillAmount
    {
        get => mfillAmount;
        set
        {
            if (value == mfillAmount) return;
            mfillAmount = Math.Clamp(value, 0, 1);
            Fill();
        }
    }

    public Sprite? sprite
    {
        get => mSprite;
        set
        {
            if (value == mSprite) return;
            mSprite = value;
            if (spriteRender is not null) spriteRender.sprite = value;
        }
    }

    protected override void OnWake()
    {
        if (spriteRender is null)
        {
            spriteRender = GetComponent<SpriteRenderer>();
            if (spriteRender is not null) spriteRender.drawMode = SpriteDrawMode.Tiled;
        }
        if (spriteRender is not null) spriteRender.size = originSize;
    }

    void Fill()
    {
        if (spriteRender is null) return;
        float f = mfillAmount;
        if (anchor == 1) spriteRender.size = new Vector2(originSize.X * f, originSize.Y);
        else if (anchor == 0)
        {
            spriteRender.size = new Vector2(originSize.X * f, originSize.Y);
            transform.localPosition = new Vector3(originLocalPosition.X - originSize.X * (1 - f) * 0.5f, originLocalPosition.Y, originLocalPosition.Z);
        }
    }
}

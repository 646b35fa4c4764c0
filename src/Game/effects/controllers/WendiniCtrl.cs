/*
 * Alternates falls and rises of one visual until its forward speed is used up or contact with the
 * ground ends the flight. OnSelfEnable resets the state; OnSelfUpdate then advances two clocks and
 * runs Downward or Upward. Both compute the position afresh from the start of the phase, place the
 * visual, and compare it with the result of GetMapHeight. A change of phase stores a new start
 * height and restarts the vertical clock, while the horizontal clock runs on across bounces.
 */
using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// Bounces the flying visual forward along the ground: it falls under gravity <see cref="g"/> from
/// <see cref="startHeight"/>, bounces keeping <see cref="elastic"/> of its falling speed whenever it comes within reach
/// of the ground, and slows down horizontally by <see cref="a"/> until it stops. The motion is in the visual's parent
/// space (local y up, z forward); the ground comes from <see cref="EffectSelfMoveBase.getMapHeightFunc"/>. Whether a
/// ground height has been recorded is a flag of its own, so ground at height 0 or below bounces like any other.
/// </summary>
public class WendiniCtrl : EffectSelfMoveBase
{
    public int ground = 10;
    public float elastic = 0.5f;
    public float startHeight = 1;
    public float g = 9.8f;
    public float a = -3;
    public float hStartSpeed = 10;
    public float switchDownToUpDiss = 0.2f;
    public float switchUpToDownDiss = 0.0001f;
    /// <summary>
    /// At or below this distance a fall bounces from the recorded ground height, or, with none
    /// recorded, comes to rest at this value as its local height.
    /// </summary>
    public float overDownDiss = 0.1f;
    public float overUpDiss;
    /// <summary>
    /// Runs through the whole flight, so a bounce does not restore forward speed; curVTime counts
    /// from the start of the current fall or rise.
    /// </summary>
    public float curHTime;
    public float curVTime;
    public float curHSpeed;
    public float curVSpeed;
    public float curX;
    public float curY;
    public float curStateStartHeight;
    public Vector3 curPos;
    public bool isDown;
    public float downToUpSpeed;

    protected internal bool isFirstDownToUp;
    protected internal bool isOver;
    protected internal float lastHeight;
    protected internal bool hasLastHeight;
    protected internal Vector3 lastPos;
    protected internal Vector3 curMapPos;

    public override void OnAwake()
    {
        base.OnAwake();
        type = 1;
    }

    public override void OnSelfEnable()
    {
        base.OnSelfEnable();
        ClearData();
    }

    public override void OnSelfUpdate()
    {
        base.OnSelfUpdate();
        if (isShowOver || isOver || !effectTra.IsAlive()) return;
        float dt = Time.deltaTime;
        curHTime += dt;
        curVTime += dt;
        if (isDown) Downward();
        else Upward();
    }

    protected internal void ClearData()
    {
        curVSpeed = curX = curHTime = curVTime = curY = downToUpSpeed = lastHeight = 0;
        hasLastHeight = false;
        isFirstDownToUp = false;
        isOver = false;
        isDown = true;
        curStateStartHeight = startHeight;
        curPos = new Vector3(0, startHeight, 0);
        if (effectTra.IsAlive()) effectTra!.localPosition = isOpenSetStartOffset ? curPos + startOffset : curPos;
    }

    /// <summary>
    /// Without a height function the result is the visual's own height, which Downward and Upward
    /// treat as ground reached because they test for strictly lower ground.
    /// </summary>
    protected internal float GetMapHeight(Vector3 pos)
    {
        float h = getMapHeightFunc?.Invoke(pos.X, pos.Y, pos.Z) ?? pos.Y;
        curMapPos = new Vector3(pos.X, h, pos.Z);
        return h;
    }

    void Horizontal()
    {
        float t = curHTime;
        // With the defaults, after 1 second curX is 10 - 1.5 = 8.5 and the speed is 7; the speed
        // reaches 0 after about 3.33 seconds.
        curX = hStartSpeed * t + a / 2 * t * t;
        curHSpeed = hStartSpeed + a * t;
    }

    void RecordHeight(float h)
    {
        lastHeight = h;
        hasLastHeight = true;
    }

    void SetWorldY(float y)
    {
        var p = effectTra!.position;
        effectTra.position = new Vector3(p.X, y, p.Z);
    }

    protected internal void Downward()
    {
        var visual = effectTra!;
        Horizontal();
        lastPos = visual.position;
        float tau = curVTime;
        curY = g / 2 * tau * tau;
        curVSpeed = g * tau;
        curPos = new Vector3(0, curStateStartHeight - curY, curX);
        visual.localPosition = curPos;
        // Ends the flight only from the next update on: the ground checks below still correct this
        // frame's position.
        if (curHSpeed <= 0) isOver = true;
        var pos = visual.position;
        float h = GetMapHeight(pos);
        float d = Vector3.Distance(pos, curMapPos);
        if (h < pos.Y)
        {
            if (d <= overDownDiss)
            {
                if (hasLastHeight)
                {
                    // The height must be set before the switch, because CloseDownStartUp reads the
                    // next start height from the visual.
                    SetWorldY(lastHeight);
                    CloseDownStartUp();
                }
                else
                {
                    curPos.Y = overDownDiss;
                    visual.localPosition = curPos;
                    isOver = true;
                    RecordHeight(h);
                }
            }
            else
            {
                if (d <= switchDownToUpDiss) CloseDownStartUp();
                // Must follow the switch, which clears the recorded height; this way the rise
                // begins with a known ground.
                RecordHeight(h);
            }
        }
        else if (hasLastHeight)
        {
            // The step went into the ground, as a fast fall can when one frame skips the whole
            // bounce distance, so the bounce starts from the last ground seen.
            SetWorldY(lastHeight);
            CloseDownStartUp();
        }
        else
        {
            visual.position = lastPos;
            isOver = true;
        }
    }

    protected internal void Upward()
    {
        var visual = effectTra!;
        Horizontal();
        if (isFirstDownToUp) lastPos = visual.position;
        float tau = curVTime;
        curY = downToUpSpeed * tau - g / 2 * tau * tau;
        curVSpeed = downToUpSpeed - g * tau;
        curPos = new Vector3(0, curStateStartHeight + curY, curX);
        if (curVSpeed <= 0)
        {
            // At the top the next fall takes over this frame's height and starts with zero
            // vertical speed.
            curStateStartHeight = curPos.Y;
            curVTime = 0;
            isDown = true;
        }
        visual.localPosition = curPos;
        if (curHSpeed <= 0) isOver = true;
        var pos = visual.position;
        float h = GetMapHeight(pos);
        float d = Vector3.Distance(pos, curMapPos);
        if (h < pos.Y)
        {
            if (d <= overUpDiss) isOver = true;
            else if (d <= switchUpToDownDiss) CloseUpStartDown();
            RecordHeight(h);
        }
        else
        {
            // Only the first frame of a rise saves the position before its step; a later contact
            // leaves the visual where it is.
            if (isFirstDownToUp) visual.position = lastPos;
            isOver = true;
        }
        isFirstDownToUp = false;
    }

    protected internal void CloseDownStartUp()
    {
        curStateStartHeight = effectTra!.localPosition.Y;
        // With elastic 0.5, a fall of 0.9 ends at speed 4.2, rises at 2.1 and climbs about 0.225,
        // a quarter of the fall.
        downToUpSpeed = curVSpeed * elastic;
        curVTime = 0;
        lastHeight = 0;
        hasLastHeight = false;
        isDown = false;
        isFirstDownToUp = true;
    }

    protected internal void CloseUpStartDown()
    {
        curStateStartHeight = effectTra!.localPosition.Y;
        curVTime = 0;
        isDown = true;
    }
}

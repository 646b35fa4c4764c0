/*
 * Runs a self-contained bounce and ends it with a burst on a timer. OnEnable checks the two
 * references, sets the burst time and resets the motion. Each OnUpdate first tests that time, then
 * advances the clocks and runs Downward or Upward, which place the visual by formula and call
 * Probe to learn how far below it the ground is. The height of the last hit is kept in lastHeight,
 * so that a later step with no hit can still bounce from it. Bomb hides the visual and shows the
 * burst object in its place.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.Utility;

namespace TQ;

/// <summary>
/// A stand-alone try-out of the bounce of <see cref="WendiniCtrl"/>: the same fall, bounce and slow-down, with the
/// ground found by a ray cast along the visual's own down axis against the single layer <see cref="ground"/>, and a
/// burst at the visual <see cref="durationTime"/> after enabling. A hit counts as being above the ground (its
/// distance the height), no hit as having sunk into it.
/// </summary>
public class WendiniCtrl_Test : Script
{
    public Transform? wendiniEffectTra;
    public GameObject? bombObj;
    public float durationTime = 1;
    public int ground = 10;
    public float elastic = 0.5f;
    public float startHeight = 1;
    public float g = 9.8f;
    public float a = -3;
    public float hStartSpeed = 10;
    public float switchDownToUpDiss = 0.2f;
    public float switchUpToDownDiss = 0.0001f;
    public float overDownDiss = 0.1f;
    public float overUpDiss;
    public float curHTime;
    /// <summary>
    /// Restarts with each fall or rise, whereas curHTime runs on, so forward motion is continuous
    /// across bounces.
    /// </summary>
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
    /// <summary>
    /// Tells whether lastHeight may be used; a switch to rising clears only this flag and leaves
    /// the old number in place.
    /// </summary>
    protected internal bool hasLastHeight;
    protected internal Vector3 lastPos;
    protected internal float bombTime;
    protected internal bool isBomb;

    /// <summary>
    /// Limits the error to one message per component, however often it is enabled with a reference
    /// missing.
    /// </summary>
    bool _toldMissing;

    protected override void OnEnable()
    {
        // Has to come first, since ClearData uses the visual without checking it.
        if (!bombObj.IsAlive() || !wendiniEffectTra.IsAlive())
        {
            if (!_toldMissing) GameLog.LogError($"WendiniCtrl_Test on {gameObject.name} needs its visual and bombObj; it turns itself off");
            _toldMissing = true;
            enabled = false;
            return;
        }
        bombTime = Time.time + durationTime;
        ClearData();
        isBomb = false;
        bombObj!.SetActive(false);
        wendiniEffectTra!.gameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (isBomb || !wendiniEffectTra.IsAlive()) return;
        // Tested before isOver, so a visual that has already come to rest still bursts on time.
        if (Time.time >= bombTime)
        {
            Bomb(GetEffectPos());
            return;
        }
        if (isOver) return;
        curHTime += Time.deltaTime;
        curVTime += Time.deltaTime;
        if (isDown) Downward();
        else Upward();
    }

    /// <summary>
    /// Takes effect once per enabling. The visual is hidden even if the burst object is gone by
    /// then.
    /// </summary>
    protected internal void Bomb(Vector3 bombPos)
    {
        if (isBomb) return;
        isBomb = true;
        if (wendiniEffectTra.IsAlive()) wendiniEffectTra!.gameObject.SetActive(false);
        if (!bombObj.IsAlive()) return;
        bombObj!.transform.position = bombPos;
        bombObj.SetActive(true);
    }

    protected internal Vector3 GetEffectPos() => wendiniEffectTra!.position;

    protected internal void ClearData()
    {
        curVSpeed = curX = curHTime = curVTime = curY = downToUpSpeed = lastHeight = 0;
        hasLastHeight = false;
        isFirstDownToUp = false;
        isOver = false;
        isDown = true;
        curStateStartHeight = startHeight;
        curPos = new Vector3(0, startHeight, 0);
        wendiniEffectTra!.localPosition = curPos;
    }

    bool Probe(out float h, out float d)
    {
        var visual = wendiniEffectTra!;
        // The shift turns the layer number into a mask, 10 giving 1024. The distance runs along
        // the visual's own down axis, so on a tilted visual it differs from the vertical gap.
        if (Physics.Raycast(visual.position, -visual.up, out var hit, float.PositiveInfinity, 1 << ground))
        {
            (h, d) = (hit.point.Y, hit.distance);
            return true;
        }
        (h, d) = (0, 0);
        return false;
    }

    void Horizontal()
    {
        // With the defaults, 2 seconds give 20 - 6 = 14 forward and a remaining speed of 4.
        curX = hStartSpeed * curHTime + a / 2 * curHTime * curHTime;
        curHSpeed = hStartSpeed + a * curHTime;
    }

    void SetWorldY(float y)
    {
        var p = wendiniEffectTra!.position;
        wendiniEffectTra.position = new Vector3(p.X, y, p.Z);
    }

    protected internal void Downward()
    {
        var visual = wendiniEffectTra!;
        Horizontal();
        lastPos = visual.position;
        curY = g / 2 * curVTime * curVTime;
        curVSpeed = g * curVTime;
        curPos = new Vector3(0, curStateStartHeight - curY, curX);
        visual.localPosition = curPos;
        if (curHSpeed <= 0) isOver = true;
        if (Probe(out float h, out float d))
        {
            if (d > overDownDiss)
            {
                // At distance 0.15 the bounce starts from the current position. The height is
                // stored after the switch because the switch clears the flag.
                if (d <= switchDownToUpDiss) CloseDownStartUp();
                (lastHeight, hasLastHeight) = (h, true);
            }
            else if (hasLastHeight)
            {
                SetWorldY(lastHeight);
                CloseDownStartUp();
            }
            else
            {
                // No earlier hit gives a height to bounce from, so the visual rests at this local
                // height and the flight ends.
                curPos.Y = overDownDiss;
                visual.localPosition = curPos;
                isOver = true;
                (lastHeight, hasLastHeight) = (h, true);
            }
        }
        else if (hasLastHeight)
        {
            // At a falling speed of 4.2 a frame of 1/30 second covers 0.14, more than the 0.1
            // between the two default distances, so a fall can pass the bounce range unseen and is
            // caught here.
            SetWorldY(lastHeight);
            CloseDownStartUp();
        }
        else
        {
            // With neither a hit now nor a recorded one, the step is undone and the flight ends.
            visual.position = lastPos;
            isOver = true;
        }
    }

    protected internal void Upward()
    {
        var visual = wendiniEffectTra!;
        Horizontal();
        if (isFirstDownToUp) lastPos = visual.position;
        curY = downToUpSpeed * curVTime - g / 2 * curVTime * curVTime;
        curVSpeed = downToUpSpeed - g * curVTime;
        curPos = new Vector3(0, curStateStartHeight + curY, curX);
        // A rise at speed 2.1 gets here after about 0.21 seconds; the following fall starts from
        // the height reached in this frame.
        if (curVSpeed <= 0)
        {
            curStateStartHeight = curPos.Y;
            curVTime = 0;
            isDown = true;
        }
        visual.localPosition = curPos;
        if (curHSpeed <= 0) isOver = true;
        if (Probe(out float h, out float d))
        {
            if (d <= overUpDiss) isOver = true;
            else if (d <= switchUpToDownDiss) CloseUpStartDown();
            (lastHeight, hasLastHeight) = (h, true);
        }
        else
        {
            // Undoes the step only right after a bounce, the one rising frame for which lastPos
            // was saved.
            if (isFirstDownToUp) visual.position = lastPos;
            isOver = true;
        }
        isFirstDownToUp = false;
    }

    protected internal void CloseDownStartUp()
    {
        // Read from the visual rather than from curPos, because SetWorldY may just have moved it.
        curStateStartHeight = wendiniEffectTra!.localPosition.Y;
        downToUpSpeed = curVSpeed * elastic;
        curVTime = 0;
        hasLastHeight = false;
        isDown = false;
        isFirstDownToUp = true;
    }

    protected internal void CloseUpStartDown()
    {
        curStateStartHeight = wendiniEffectTra!.localPosition.Y;
        // Downward derives its speed from this clock, so zero makes the fall start from rest.
        curVTime = 0;
        isDown = true;
    }
}

/*
 * Animates an object's local position, rotation and scale from curves. AgainPlay restarts the
 * cycle and draws one random offset per axis for each of the three; SetValue later combines those
 * stored offsets with the base values and the curves at the time it is given, so the offsets hold
 * still within a play. Each of the three is written only while its own isOpen flag is on, which
 * leaves the others free for other code to set.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Framework;

/// <summary>
/// Plays the object's local position, rotation and scale over the timed cycle around base values with random offsets
/// drawn at each play. On a billboard <see cref="CustomPlayEffects"/> the rotation becomes that player's roll.
/// </summary>
public class CustomPlayTransform : CurveValuePlayer
{
    public bool isOpenPosition;
    public AnimationCurve valuesPositionX = CustomPlayEffectsMateriaItem.Flat(0), valuesPositionY = CustomPlayEffectsMateriaItem.Flat(0), valuesPositionZ = CustomPlayEffectsMateriaItem.Flat(0);
    public Vector3 initPosition;
    public Vector2 randomPositionX, randomPositionY, randomPositionZ;
    public AnimationCurve valuesRotationX = CustomPlayEffectsMateriaItem.Flat(0), valuesRotationY = CustomPlayEffectsMateriaItem.Flat(0), valuesRotationZ = CustomPlayEffectsMateriaItem.Flat(0);
    public Vector3 initRotation;
    [NonSerialized] public Quaternion _initRotation = Quaternion.Identity;
    public Vector2 randomRotationX, randomRotationY, randomRotationZ;
    public AnimationCurve valuesScaleX = CustomPlayEffectsMateriaItem.Flat(1), valuesScaleY = CustomPlayEffectsMateriaItem.Flat(1), valuesScaleZ = CustomPlayEffectsMateriaItem.Flat(1);
    public Vector3 initScale = Vector3.One;
    public Vector2 randomScaleX, randomScaleY, randomScaleZ;
    public bool isOpenRotation;
    public bool isOpenScale;
    [NonSerialized] public Vector3 randomPosition, randomRotation, randomScale;

    protected override void OnFirstStart() => _initRotation = Rotations.Euler(initRotation);

    public override void AgainPlay()
    {
        isRun = true;
        funcEnum = FuncEnum.UpdateWait;
        SetTimeZero();
        randomPosition = new Vector3(Draw(randomPositionX), Draw(randomPositionY), Draw(randomPositionZ));
        randomRotation = new Vector3(Draw(randomRotationX), Draw(randomRotationY), Draw(randomRotationZ));
        randomScale = new Vector3(Draw(randomScaleX), Draw(randomScaleY), Draw(randomScaleZ));
        // Comes after the draws, so that values applied during this call use the new play's
        // offsets and not those of the play before.
        OnUpdate(0);
    }

    /// <summary>
    /// An axis left at the default range of (0, 0) gets no offset.
    /// </summary>
    static float Draw(Vector2 range) => Engine.Random.Range(range.X, range.Y);

    public override void SetValue(float time, bool isOnDisable)
    {
        if (isOpenPosition)
            transform.localPosition = randomPosition + initPosition + new Vector3(valuesPositionX.Evaluate(time), valuesPositionY.Evaluate(time), valuesPositionZ.Evaluate(time));
        if (isOpenRotation)
        {
            // Random and base angles are added as Euler angles first; the curve's rotation is then
            // multiplied on the right, so it turns about the axes already tilted by this base.
            var baseRotation = Rotations.Euler(randomRotation + initRotation);
            var player = GetComponent<CustomPlayEffects>();
            // A billboard takes only the Z angle of the combined rotation, and the X and Y curves
            // are not read. With no player, or one in Mesh mode, the local rotation is set; in
            // another mode neither is touched.
            if (player is not null && player.rendererMode == CustomPlayEffects.RendererMode.Billboard)
            {
                player.billboardRotation = Rotations.ToEuler(baseRotation * Rotations.Euler(0, 0, valuesRotationZ.Evaluate(time))).Z;
                if (isOnDisable) player.NowDisable();
            }
            else if (player is null || player.rendererMode == CustomPlayEffects.RendererMode.Mesh)
                transform.localRotation = baseRotation * Rotations.Euler(valuesRotationX.Evaluate(time), valuesRotationY.Evaluate(time), valuesRotationZ.Evaluate(time));
        }
        // Scale multiplies where position adds: base 1, random 0.5 and a curve value of 2 give
        // (0.5 + 1) * 2 = 3.
        if (isOpenScale)
            transform.localScale = new Vector3((randomScale.X + initScale.X) * valuesScaleX.Evaluate(time),
                (randomScale.Y + initScale.Y) * valuesScaleY.Evaluate(time), (randomScale.Z + initScale.Z) * valuesScaleZ.Evaluate(time));
    }
}

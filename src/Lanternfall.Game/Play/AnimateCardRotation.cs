/*
 * Shakes a card by flipping its Z rotation between two opposite tilts, one flip a step, until
 * rotationLength runs out, then sets it upright. AllowedMoveCheck starts it through
 * rotationActivated; while that is off, Update puts the behaviour to sleep.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>The short wobble of a field card that could have been played, with one vibration at its start.</summary>
public sealed class AnimateCardRotation : Behaviour
{
    public float rotationLength = 0.2f;
    public float defaultRotationLength = 0.2f;
    private bool _rotationActivated;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The field's name the rules use, kept when it became a property that wakes the wobble.")]
    public bool rotationActivated
    {
        get => _rotationActivated;
        // Setting the flag has to wake the behaviour too, since a sleeping one would not get the
        // Update that starts the wobble.
        set
        {
            _rotationActivated = value;
            if (value) Wake();
        }
    }
    public float rotationIncrement = 4f;
    public bool setVibration;

    public void ActivateRotation() => rotationActivated = true;

    public override void Update()
    {
        if (!rotationActivated)
        {
            // Still until the next hint: off the steps until then.
            Sleep();
            return;
        }
        if (!setVibration)
        {
            Services.Device.Vibrate();
            setVibration = true;
        }
        if (rotationLength > 0)
        {
            // With steps of 0.02 s the default 0.2 s gives about ten flips. The tilt is assigned,
            // not added, so it does not build up.
            rotationLength -= Time.DeltaTime;
            var r = Object.LocalRotation;
            Object.LocalRotation = new Vector3(r.X, r.Y, rotationIncrement);
            rotationIncrement = -rotationIncrement;
        }
        else
        {
            ResetCurrentRotation();
        }
    }

    public override int StepsAtRest(int most, float deltaTime) => rotationActivated ? 0 : most;

    /// <summary>
    /// Restores the full duration, the positive first tilt and the vibration for the next hint.
    /// </summary>
    public void ResetCurrentRotation()
    {
        rotationActivated = false;
        rotationIncrement = 4f;
        rotationLength = defaultRotationLength;
        setVibration = false;
        Object.LocalRotation = Vector3.Zero;
    }
}

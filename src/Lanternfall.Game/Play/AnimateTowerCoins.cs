using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>A cleared tower's coin spins up and away, and rings when it is gone.</summary>
public sealed class AnimateTowerCoins : Behaviour
{
    public float rotationIncrement = 3f;
    public float positionIncrement = 0.075f;
    public bool destroyCoin;
    public float destroyTimer = 1.2f;

    public override void Update()
    {
        if (!destroyCoin) return;
        Spin(Time.DeltaTime);
        if (destroyTimer <= 0)
        {
            FindObjectOfType<GameAudio>()?.PlayTowerClearedSound();
            Scene.Destroy(Object);
            destroyCoin = false;
        }
    }

    // Spinning away until the step it is gone on, which rings.
    public override int StepsAtRest(int most, float deltaTime) => destroyCoin ? Resting.StepsAbove(destroyTimer, deltaTime, most) : most;

    public override void Rest(int steps, float deltaTime)
    {
        for (var i = 0; i < steps && destroyCoin; i++) Spin(deltaTime);
    }

    private void Spin(float deltaTime)
    {
        var r = Object.LocalRotation;
        Object.LocalRotation = r with { Y = r.Y + rotationIncrement };
        var p = Object.Position;
        Object.Position = p with { Y = p.Y + positionIncrement };
        destroyTimer -= deltaTime;
    }
}

using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>A floating score label: rises one unit a second and is gone after half a second.</summary>
public sealed class MoveScoreCoin : Behaviour
{
    public float durationTime = 0.5f;

    public override void Update()
    {
        durationTime -= Time.DeltaTime;
        if (durationTime <= 0) Scene.Destroy(Object);
        var p = Object.Position;
        Object.Position = p with { Y = p.Y + Time.DeltaTime };
    }

    public override int StepsAtRest(int most, float deltaTime) => Resting.StepsAbove(durationTime, deltaTime, most);

    public override void Rest(int steps, float deltaTime)
    {
        for (var i = 0; i < steps; i++)
        {
            durationTime -= deltaTime;
            var p = Object.Position;
            Object.Position = p with { Y = p.Y + deltaTime };
        }
    }
}

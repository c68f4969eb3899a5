using Lanternfall.Engine;

namespace Lanternfall.Game.Board;

/// <summary>The scene's place markers: the 28 field places in four rows and the two play slots.</summary>
public sealed class CardPositioning : Behaviour
{
    public SceneObject[] Row_1 = new SceneObject[10];
    public SceneObject[] Row_2 = new SceneObject[9];
    public SceneObject[] Row_3 = new SceneObject[6];
    public SceneObject[] Row_4 = new SceneObject[3];
    public SceneObject? CardSlot_1;
    public SceneObject? CardSlot_2;

    public SceneObject[] Row(int row) => row switch
    {
        1 => Row_1,
        2 => Row_2,
        3 => Row_3,
        _ => Row_4,
    };
}

/*
 * Mirrors the move counter of CardSlots as a label and a stack of segments. Update redraws when
 * the counter differs from currentComboValue, which holds the folded count, not the counter
 * itself. StepsAtRest repeats the same folding without changing anything and returns 0 when Update
 * would still have something to show.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Play;

/// <summary>The combo as a number ("7x") and a stack of segments that empties at every tenth move.</summary>
public sealed class FillUpComboBar : Behaviour
{
    public Template? SegmentTemplate;
    public SceneObject?[] ComboBar_ObjectList = new SceneObject?[10];
    public TextLabel? ComboText;
    public CardSlots? Slots;
    /// <summary>
    /// Starts at -1, which no count from zero up equals, so the first Update draws a zero too.
    /// </summary>
    public int currentComboValue = -1;
    public float positionIncrement = 0.54f;

    private readonly NumberText _text = new("x");

    public override void Start() => Slots = FindObjectOfType<CardSlots>();

    public override void Update()
    {
        if (Slots == null) return;
        var c = Slots.moveCounter;
        if (c != currentComboValue)
        {
            _text.Show(ComboText, c);
            // The count folds to its last digit: 7 stays 7, 20 becomes 0, 23 becomes 3. The test
            // below is needed because 10 passes the first branch unfolded.
            currentComboValue = c < 11 ? c : c % 10;
            if (c == 10) currentComboValue = 0;
            for (var i = 0; i < ComboBar_ObjectList.Length; i++)
            {
                if (i < currentComboValue && ComboBar_ObjectList[i] == null && SegmentTemplate != null)
                {
                    var segment = Scene.Instantiate(SegmentTemplate, Object.Position, Object.LocalRotation, Object);
                    segment.Position = Object.Position with { Y = Object.Position.Y + positionIncrement * i };
                    ComboBar_ObjectList[i] = segment;
                }
                else if (i >= currentComboValue && ComboBar_ObjectList[i] != null)
                {
                    Scene.Destroy(ComboBar_ObjectList[i]);
                    ComboBar_ObjectList[i] = null;
                }
            }
        }
        if (currentComboValue == 0)
        {
            for (var i = 0; i < ComboBar_ObjectList.Length; i++)
            {
                if (ComboBar_ObjectList[i] == null) continue;
                Scene.Destroy(ComboBar_ObjectList[i]);
                ComboBar_ObjectList[i] = null;
            }
        }
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        if (Slots == null) return most;
        var c = Slots.moveCounter;
        // From 10 up the counter never equals its folded value, so a difference alone does not
        // mean work: for 23, held as 3, the label and the segments decide.
        if (c != currentComboValue)
        {
            var shown = c < 11 ? c : c % 10;
            if (c == 10) shown = 0;
            if (shown != currentComboValue || !_text.Shows(ComboText, c)) return 0;
            for (var i = 0; i < ComboBar_ObjectList.Length; i++)
            {
                var segment = ComboBar_ObjectList[i];
                if ((i < shown && segment == null && SegmentTemplate != null) || (i >= shown && segment != null)) return 0;
            }
        }
        if (currentComboValue == 0 && Array.Exists(ComboBar_ObjectList, s => s != null)) return 0;
        return most;
    }
}

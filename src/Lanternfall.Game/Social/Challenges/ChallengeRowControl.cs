using Lanternfall.Engine;
using Lanternfall.Game.Scenes;

namespace Lanternfall.Game.Social.Challenges;

/// <summary>One row of the challenges list: the line, the verdict in its colour, and "Play" on one that can be played.</summary>
public sealed class ChallengeRowControl : Behaviour
{
    public static readonly Color WonGreen = Color.FromBytes(140, 230, 140);

    public TextLabel? Line, Verdict;
    public SceneObject? PlayButton;
    public ChallengeEntry? Entry;
    public ChallengesPanelControl? Panel;

    public void Show(ChallengeEntry entry, ChallengesPanelControl panel)
    {
        Entry = entry;
        Panel = panel;
        if (Line != null) Line.Text = entry.Describe();
        if (Verdict != null)
        {
            Verdict.Text = entry.Verdict();
            Verdict.Color = entry.Outcome switch { "won" => WonGreen, "lost" => SceneParts.ErrorRed, _ => SceneKit.Soft };
        }
        PlayButton?.SetActive(entry.CanPlay);
    }
}

/// <summary>The row's "Play": deals the challenge in the game scene.</summary>
public sealed class ChallengePlayButton : Behaviour
{
    public ChallengeRowControl? Row;

    public override void OnTap()
    {
        if (Row is { Entry: { } entry, Panel: { } panel }) panel.Play(entry);
    }
}

/// <summary>Opens or closes the challenges list.</summary>
public sealed class OpenChallengesPanel : Behaviour
{
    public ChallengesPanelControl? Panel;
    public bool OpenPanel = true;
    /// <summary>A panel that gives way to the list when it opens (the friends panel, with its blocker).</summary>
    public SceneObject? Replaces, ReplacesBlocker;

    public override void OnTap()
    {
        if (Panel == null) return;
        if (!OpenPanel)
        {
            Panel.Close();
            return;
        }
        Replaces?.SetActive(false);
        ReplacesBlocker?.SetActive(false);
        Panel.Open();
    }
}

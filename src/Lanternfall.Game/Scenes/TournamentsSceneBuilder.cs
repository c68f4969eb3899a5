using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Shell;

namespace Lanternfall.Game.Scenes;

/// <summary>The tournaments screen; without an account it says how to take part, and leads back.</summary>
public static class TournamentsSceneBuilder
{
    public const string Name = SceneNames.Tournaments;
    private const int L = 20;

    public static void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").Add<CameraSizeControl>();
        SceneParts.Table(scene);
        SceneKit.Sprite(scene, "Back", null, new Vector2(0, 0), "ui/panel", new Vector2(30f, 18f), L);
        SceneKit.Sprite(scene, "Trophy", null, new Vector2(0, 5.2f), "ui/icon_trophy", new Vector2(3.6f, 3.6f), L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Title", null, new Vector2(0, 1.8f), "Tournaments", 1.8f, L + 2, SceneKit.Gold);
        SceneKit.Label(scene, "Text", null, new Vector2(0, -1.4f),
            "Tournaments are played against everyone online. Sign in with your account to see the running ones and join.", 1f, L + 2, SceneKit.Cream, wrap: 24f);
        var back = SceneKit.Button(scene, "BackButton", null, new Vector2(0, -5.8f), "ui/button_green", new Vector2(11f, 3.1f), L + 2, "Main Menu", 1.2f);
        back.AddBehaviour(new SceneButton { SceneName = MenuSceneBuilder.Name });
        scene.CreateObject("Escape").AddBehaviour(new EscapeTaps { Target = back });
        SceneParts.Audio(scene);
    }
}

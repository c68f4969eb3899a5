using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Game.Social.Friends;
using Lanternfall.Game.Social.HostedGames;

namespace Lanternfall.Game.Social;

/// <summary>
/// The drag area under a list: the pointer pressed on it and moved more than <see cref="scrollIncrement"/> pixels up
/// shows the list one row further on, down one row back. A press that barely moves scrolls nothing, so the rows'
/// buttons, which lie on top, keep their taps.
/// </summary>
public sealed class ScrollItemsScript : Behaviour
{
    public const string Friends = "friends", Host = "host", Join = "join";

    /// <summary>The list it scrolls: "friends", "host" or "join".</summary>
    public string List_id = "";
    /// <summary>Pointer height at the last step, in screen pixels (down the screen).</summary>
    public float y_position;
    public float scrollIncrement = 10f;

    /// <summary>A drag area over a list's place, under its rows' buttons (which take taps on a higher layer).</summary>
    public static SceneObject Area(Scene scene, string name, SceneObject parent, Vector2 centre, Vector2 size, int layer, string listId)
    {
        var area = scene.CreateObject(name, parent);
        area.Position = centre;
        area.AddBehaviour(new TapArea { Size = size, Layer = layer });
        area.AddBehaviour(new ScrollItemsScript { List_id = listId });
        return area;
    }

    public override void OnPress(Vector2 point) => y_position = PixelY(point);

    public override void OnDrag(Vector2 point)
    {
        var y = PixelY(point);
        Services.Log.Log(y.ToString("0.#", CultureInfo.InvariantCulture));
        // Screen pixels grow downwards: a pointer above the last height has moved up.
        var step = y < y_position - scrollIncrement ? 1 : y > y_position + scrollIncrement ? -1 : 0;
        if (step == 0) return;
        Move(step);
        y_position = y;
    }

    private void Move(int step)
    {
        switch (List_id)
        {
            case Friends when FindObjectOfType<FriendsListPanelControl>() is { } friends:
                friends.friends_index += step;
                friends.InitializeFriendsRows();
                break;
            case Host when FindObjectOfType<HostGamePanelControl>() is { } invites:
                invites.friends_index += step;
                invites.InstantiateInviteFriendsRows();
                break;
            case Join when FindObjectOfType<HostGamePanelControl>() is { } games:
                games.hostedGames_index += step;
                games.InstantiateHostedGamesRows();
                break;
        }
    }

    private float PixelY(Vector2 world) => Game.Camera.WorldToScreen(world, Game.Screen).Y;
}

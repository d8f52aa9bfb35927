using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The first menu's extras (MORE, RATE US, SHARE, LINK, FREE) belong to the phone's store and its adverts; on
/// the desktop each opens this short note saying what it does on a phone. OK, the close button and the back key
/// close it.
/// </summary>
public class MenuPhoneNote : Component
{
    /// <summary>What each extra does on a phone, by its caption.</summary>
    public static readonly IReadOnlyList<(string caption, string line)> Extras = new[]
    {
        ("MORE", "On a phone, MORE opens the store's page of more games from us."),
        ("RATE US", "On a phone, RATE US opens the store so you can rate the game."),
        ("SHARE", "On a phone, SHARE sends a link to the game to a friend."),
        ("LINK", "On a phone, LINK opens the game's page in the store."),
        ("FREE", "On a phone, FREE plays an advert that gives you coins."),
    };

    /// <summary>The line under the phone's words: nothing of it works on the desktop.</summary>
    public const string DesktopLine = "There is no store on the desktop, so here it does nothing else.";

    // ----- set in the scene -----
    public Text title = null!;
    public Text line = null!;

    /// <summary>Opens the note for the extra captioned <paramref name="caption"/>.</summary>
    public void Show(string caption)
    {
        title.Content = caption;
        line.Content = "";
        for (int i = 0; i < Extras.Count; i++)
        {
            if (Extras[i].caption == caption)
                line.Content = Extras[i].line;
        }
        SceneObject.SetActive(true);
    }

    public void Close() => SceneObject.SetActive(false);
}

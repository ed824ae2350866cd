using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// A small strip under the top bar, shown on every screen while the preferences say progress cannot be saved (a folder
/// that cannot be written, a preferences file that cannot be moved out of the way). Every save tries again, so the
/// strip goes when saving works again.
/// </summary>
public sealed class SaveNotice : Component
{
    public SaveNotice(GameSession session) => Session = session;

    public GameSession Session { get; }

    public SceneObject? Box;
    public Label? Text;

    private LanguagePack? shownLanguage;

    public override void Update()
    {
        bool failing = Engine.Services.Preferences.SaveProblem.Length > 0;
        if (Box is not null && Box.ActiveSelf != failing)
            Box.SetActive(failing);
        if (failing && Text is not null && !ReferenceEquals(shownLanguage, Session.Settings.Language))
        {
            shownLanguage = Session.Settings.Language;
            Text.Text = shownLanguage.GlobalNotSaved;
        }
    }
}

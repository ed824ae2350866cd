using Emblema.Answer;
using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// Builds ranked play's views: the lobby on the ranked level (its standing on top, the leaderboard below it, side by
/// side in a wide window) and, on the answer screen, the round's countdown and logo number where the hint tools
/// stand, its verdict above the letter row, and the question asked before a round is left.
/// </summary>
public static class RankedScene
{
    private const int TopLines = 10;
    private const int AroundLines = 2 * 3 + 1;

    /// <summary>The views of <paramref name="screen"/> under <paramref name="parent"/>, each hidden until ranked play shows it.</summary>
    public static RankedScreen Build(SceneObject parent, GameAssets assets, RankedScreen screen)
    {
        parent.AddComponent(screen);
        var rounded = assets.Ui("rounded");

        var lobby = Ui.Node(parent, "Lobby", 0.06f, 0.03f, 0.94f, 0.87f);
        lobby.Rect.SetLandscapeAnchors(0.04f, 0.05f, 0.96f, 0.85f);
        screen.Lobby = lobby;
        var standing = Ui.Node(lobby, "Standing", 0, 0.53f, 1, 1);
        // About as tall as in portrait, so its Play button keeps its shape; level with the board beside it.
        standing.Rect.SetLandscapeAnchors(0, 0.3f, 0.44f, 1);
        screen.Status = Text(standing, "Status", 0, 0.88f, 1, 1, 20);
        screen.Rating = Text(standing, "Rating", 0, 0.66f, 1, 0.88f, 34, bold: true);
        screen.Rank = Text(standing, "Rank", 0, 0.55f, 1, 0.66f, 22);
        screen.Result = Text(standing, "Result", 0, 0.36f, 1, 0.54f, 22);
        var name = Ui.Node(standing, "Name", 0.15f, 0.28f, 0.85f, 0.36f);
        Ui.Image(name, Color.Clear);
        screen.NameButton = Ui.Button(name, screen.OnName);
        screen.NameText = Text(name, "Label", 0, 0, 1, 1, 20);
        var play = Ui.Node(standing, "Play", 0.18f, 0.04f, 0.82f, 0.26f);
        screen.PlayBackground = Ui.Pill(play, rounded);
        screen.Play = Ui.Button(play, screen.OnPlay);
        screen.PlayText = Ui.FitLabel(Ui.Node(play, "Label", 0.08f, 0.1f, 0.92f, 0.9f), "", 28, Color.White, bold: true);

        var board = Ui.Node(lobby, "Board", 0, 0, 1, 0.5f);
        board.Rect.SetLandscapeAnchors(0.48f, 0, 1, 1);
        (screen.TopTitle, screen.TopLines, screen.TopEmpty) = Column(board, "Top", 0, 0.5f, TopLines);
        (screen.AroundTitle, screen.AroundLines, screen.AroundEmpty) = Column(board, "Around", 0.52f, 1, AroundLines);

        // The name editor, over the lobby: letters typed on the keyboard, Enter or Save keeps them.
        var editor = Ui.Node(lobby, "NameEdit");
        Ui.Image(editor, new Color(0, 0, 0, 0.6f), raycast: true);
        var editCard = Ui.Node(editor, "Card", 0.02f, 0.55f, 0.98f, 0.9f);
        editCard.Rect.SetLandscapeAnchors(0.25f, 0.3f, 0.75f, 0.8f);
        screen.NameCard = Ui.Image(editCard, Color.White, rounded, sliceBorder: 24, raycast: true);
        screen.NameTitle = Text(editCard, "Title", 0.05f, 0.78f, 0.95f, 0.95f, 22, bold: true);
        screen.NameField = Text(editCard, "Field", 0.05f, 0.58f, 0.95f, 0.78f, 30, bold: true);
        screen.NameHint = Text(editCard, "Hint", 0.05f, 0.4f, 0.95f, 0.58f, 16);
        (screen.NameSaveText, _) = Choice(editCard, "Save", 0.52f, 0.95f, rounded, screen.OnSaveName, new Color(0.25f, 0.6f, 0.35f));
        (screen.NameCancelText, _) = Choice(editCard, "Cancel", 0.05f, 0.48f, rounded, screen.OnCancelName, new Color(0.45f, 0.45f, 0.5f));
        screen.NameEdit = editor;

        // Over the answer screen, shown while a ranked logo is open.
        var bar = Ui.Node(screen.AnswerScreen.GameObject, "Ranked");
        screen.RoundBar = bar;
        screen.Countdown = Text(bar, "Countdown", 0.02f, 0.6f, 0.22f, 0.72f, 44, bold: true);
        screen.Progress = Text(bar, "Progress", 0.78f, 0.6f, 0.98f, 0.72f, 28);
        // The verdict on a pill of its own colour, so it reads over the screen's error flash too.
        var verdict = Ui.Node(bar, "Verdict", 0.12f, 0.437f, 0.88f, 0.481f);
        screen.VerdictBackground = Ui.Pill(verdict, rounded);
        screen.Verdict = Ui.FitLabel(verdict, "", 22, Color.White, bold: true);
        // A wide window: the count and the number above the logo, the verdict under the slots beside it.
        screen.Countdown.Rect.SetLandscapeAnchors(0.1f, 0.72f, 0.2f, 0.86f);
        screen.Progress.Rect.SetLandscapeAnchors(0.26f, 0.72f, 0.38f, 0.86f);
        verdict.Rect.SetLandscapeAnchors(0.52f, 0.51f, 0.96f, 0.59f);

        var leave = Ui.Node(bar, "Leave");
        Ui.Image(leave, new Color(0, 0, 0, 0.55f), raycast: true);
        var card = Ui.Node(leave, "Card", 0.08f, 0.38f, 0.92f, 0.62f);
        card.Rect.SetLandscapeAnchors(0.3f, 0.32f, 0.7f, 0.68f);
        screen.LeaveCard = Ui.Image(card, Color.White, rounded, sliceBorder: 24, raycast: true);
        screen.LeaveQuestion = Text(card, "Question", 0.06f, 0.45f, 0.94f, 0.95f, 24);
        (screen.LeaveText, _) = Choice(card, "Yes", 0.05f, 0.48f, rounded, screen.OnLeave, new Color(0.8f, 0.25f, 0.25f));
        (screen.StayText, screen.Stay) = Choice(card, "No", 0.52f, 0.95f, rounded, screen.OnStay, new Color(0.25f, 0.6f, 0.35f));
        screen.LeaveDialog = leave;

        lobby.SetActive(false);
        editor.SetActive(false);
        bar.SetActive(false);
        leave.SetActive(false);
        return screen;
    }

    private static Label Text(SceneObject parent, string name, float minX, float minY, float maxX, float maxY, int size, bool bold = false) => Ui.FitLabel(Ui.Node(parent, name, minX, minY, maxX, maxY), "", size, Color.White, bold: bold);

    // A heading and its lines, one under another, and the note that stands in for them while there are none.
    private static (Label Title, Label[] Lines, Label Empty) Column(SceneObject board, string name, float minX, float maxX, int count)
    {
        var column = Ui.Node(board, name, minX, 0, maxX, 1);
        var title = Text(column, "Title", 0, 0.9f, 1, 1, 22, bold: true);
        var empty = Ui.FitLabel(Ui.Node(column, "Empty", 0.04f, 0.62f, 0.96f, 0.88f), "", 18, Color.White, TextAlign.UpperCenter);
        var lines = new Label[count];
        float height = 0.88f / TopLines;
        for (int i = 0; i < count; i++)
        {
            float top = 0.88f - i * height;
            lines[i] = Ui.FitLabel(Ui.Node(column, "Line" + (i + 1), 0, top - height, 1, top), "", 18, Color.White, TextAlign.MiddleLeft);
            lines[i].Wrap = false;
        }
        return (title, lines, empty);
    }

    private static (Label, Button) Choice(SceneObject card, string name, float minX, float maxX, Picture? rounded, Action onClick, Color colour)
    {
        var button = Ui.Node(card, name, minX, 0.08f, maxX, 0.36f);
        Ui.Pill(button, rounded).Color = colour;
        var control = Ui.Button(button, onClick);
        return (Ui.FitLabel(Ui.Node(button, "Label", 0.06f, 0.1f, 0.94f, 0.9f), "", 22, Color.White, bold: true), control);
    }
}

using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>A question before something that cannot be undone: Cancel (or Esc) does nothing, the other button does it.</summary>
public sealed class QuestionScreen : GameScreen
{
    private UiLabel text = null!;
    private UiButton yes = null!;
    private Question? question;

    /// <summary>A question over the board does not stop the game; one over the pause menu finds it stopped.</summary>
    public override bool PausesGame => false;

    public Question? Asked => question;

    protected override void Build()
    {
        SetTitle("");
        text = ScreenKit.RowLabel(World, AddRow("QuestionText", 96).Transform, "", 1f);
        text.Wrap = true;
        text.Alignment = TextAlignment.Center;
        SetFooter((ScreenControls.No, "Cancel", ScreenKit.Secondary, () => Screens.Back()),
            (ScreenControls.Yes, "Yes", ScreenKit.Primary, Answer));
        yes = GameObject.GetComponentsInChildren<UiButton>(includeInactive: true).First(b => b.Name == ScreenControls.Yes);
    }

    public void Set(Question q)
    {
        question = q;
        Layout.Title!.Text = q.Title;
        text.Text = q.Text;
        yes.Text = q.YesText;
        yes.Color = q.YesColor;
    }

    private void Answer()
    {
        var asked = question;
        question = null;
        Screens.Back();
        asked?.OnYes();
    }
}

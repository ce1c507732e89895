using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI;

/// <summary>A one-line caption that shows the level number once, when it starts.</summary>
public sealed class TextManager : Behaviour
{
    public UiLabel? levelText;

    public override void OnStarted()
    {
        if (levelText != null) levelText.Text = "Level " + SceneManagement.loadLastIndex().ToString(CultureInfo.InvariantCulture);
    }
}

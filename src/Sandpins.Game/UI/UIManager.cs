using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.UI;

/// <summary>The passive view of the game screen: state panels and HUD texts that other managers push to it.</summary>
public sealed class UIManager : Manager<UIManager>
{
    public GameObject? GamePanel;
    public GameObject? MenuPanel;
    public GameObject? WinPanel;
    public GameObject? LosePanel;

    public void MenuActivate(bool activate) => MenuPanel?.SetActive(activate);
    public void GameActivate(bool activate) => GamePanel?.SetActive(activate);
    public void WinActivate(bool activate) => WinPanel?.SetActive(activate);

    public void LoseActivate(bool activate)
    {
        if (LosePanel == null) return;
        LosePanel.SetActive(true);
        if (activate) return;
        GameActivate(false);
        WinActivate(false);
        Invoke(Lose, 1f);
    }

    public void Lose() => LosePanel!.SetActive(false);
}

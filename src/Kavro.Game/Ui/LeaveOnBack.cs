using Kavro.Engine;

namespace Kavro.Game.Ui;

/// <summary>The back key: the second press asks whether to leave the app.</summary>
public sealed class LeaveOnBack : Component
{
    public int BackPresses;
    [NodeName("exit")] public Node ExitPopUp = null!;

    public override void Start() => ExitPopUp.Hide();

    public override void Update(float dt)
    {
        if (!App.BackPressed) return;
        BackPresses++;
        if (BackPresses == 2) ExitPopUp.Show();
    }

    public void Yes() => App.Quit();

    public void No()
    {
        ExitPopUp.Hide();
        BackPresses = 0;
    }
}

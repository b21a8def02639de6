using Kavro.Engine;

namespace Kavro.Game.Ui;

/// <summary>The back key: the second press asks whether to leave the app.</summary>
public sealed class LeaveOnBack : Component
{
    public int Number;
    [NodeName("exit")] public Node Exit = null!;

    public override void Start() => Exit.Hide();

    public override void Update(float dt)
    {
        if (!App.BackPressed) return;
        Number++;
        if (Number == 2) Exit.Show();
    }

    public void Yes() => App.Quit();

    public void No()
    {
        Exit.Hide();
        Number = 0;
    }
}

using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// Each token's soft shadow stays on the board under it while the token hops. A token on offer is
/// marked there instead: its shadow becomes a glowing ring that pulses around it.
/// </summary>
public sealed class TokenShadows : Component
{
    private Button[] _tokens = null!;
    private Picture[] _shadows = null!;
    private readonly bool[] _marked = new bool[16];
    public const float Drop = 30f;
    public static readonly Rgba ShadowTint = Rgba.Black.WithAlpha(0.38f), MarkTint = Theme.Primary;

    public override void Start()
    {
        var frame = Screen.Root.Find(GamePlayScreen.BoardFrame)!;
        _tokens = new Button[16];
        _shadows = new Picture[16];
        for (var t = 0; t < 16; t++)
        {
            var id = Kavro.Protocol.Rules.LudoRules.TokenId(t);
            _tokens[t] = (Button)frame.Find(id)!;
            _shadows[t] = (Picture)frame.Find(id + "_shadow")!;
        }
        Update(0);
    }

    /// <summary>The marker of a token that may be chosen.</summary>
    public bool Marked(Button token) => _marked[Array.IndexOf(_tokens, token)];

    public void Mark(Button token, bool on)
    {
        var t = Array.IndexOf(_tokens, token);
        if (t < 0 || _marked[t] == on) return;
        _marked[t] = on;
        var s = _shadows[t];
        s.Image = on ? Pictures.Ring : Pictures.Shadow;
        s.Tint = on ? MarkTint : ShadowTint;
        s.Size = on ? new System.Numerics.Vector2(88, 88) : new System.Numerics.Vector2(50, 20);
    }

    public override void Update(float dt)
    {
        var pulse = 1 + 0.12f * MathF.Sin((float)App.Time * MathF.PI * 2 / 0.7f);
        for (var t = 0; t < 16; t++)
        {
            var token = _tokens[t];
            var shadow = _shadows[t];
            var k = token.Height / 76f;
            shadow.Active = token.Active;
            if (_marked[t])
            {
                // A pulsing ring around the whole token, over it, so it shows on any square.
                shadow.Position = token.Position;
                shadow.Scale = token.Scale * (k * pulse);
                shadow.Order = token.Order + 1;
                continue;
            }
            shadow.Position = token.Position + new System.Numerics.Vector2(0, Drop * token.Scale.Y * k);
            shadow.Scale = token.Scale * k;
            shadow.Order = token.Order - 1;
        }
    }
}

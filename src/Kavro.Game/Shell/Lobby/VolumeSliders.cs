using System.Numerics;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>
/// The settings panel's two volume sliders, beside the sound and music switches: a track filled to
/// the level with a thumb on it that the pointer drags (or a press on the track puts there), the
/// arrow keys move while Tab has put the focus on it; a step down and a step up at its ends; the
/// level in words. Levels go by <see cref="SoundLevels"/>' steps, so a drag snaps to them.
/// </summary>
public sealed class VolumeSliders : Component
{
    public const string Effects = "sound_volume", Music = "music_volume";
    public const float BarWidth = 290, BarHeight = 30, ThumbSize = 60;
    // The track's centre, right of the slider's x.
    private const float TrackOffset = 15;

    private SoundLevels Levels => App.Get<SoundLevels>();

    private readonly Dictionary<string, (Picture Bar, Picture Thumb, Label Text, float Left)> _sliders = [];

    /// <summary>Builds the effects' and the music's sliders on the card, at the heights given.</summary>
    public void Build(Node card, float x, float effectsY, float musicY)
    {
        Build(card, Effects, x, effectsY, EffectsDown, EffectsUp, l => Levels.SetEffects(l), () => Levels.Effects);
        Build(card, Music, x, musicY, MusicDown, MusicUp, l => Levels.SetMusic(l), () => Levels.Music);
    }

    private void Build(Node card, string name, float x, float y, Action down, Action up, Action<int> set, Func<int> level)
    {
        card.Add(new Label(name + "_caption", "Volume", x - 330, y, 160, 60) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left });
        Kit.CardSecondary(card, name + "_down", "−", x - 205, y, down, 90, 80).Operation = name + ".down";
        var cx = x + TrackOffset;
        card.Add(new Picture(name + "_track", Pictures.Panel, cx, y, BarWidth, BarHeight) { Tint = Theme.CardLine, Corner = 15 });
        var bar = card.Add(new Picture(name + "_bar", Pictures.Panel, cx, y, BarWidth, BarHeight) { Tint = Theme.Primary, Corner = 15, FillMode = FillMode.Horizontal });
        // The thumb: a white knob in a gold ring, the game's colours.
        var thumb = card.Add(new Picture(name + "_thumb", Pictures.Circle, cx, y, ThumbSize, ThumbSize) { Tint = Theme.Primary });
        thumb.Add(new Picture(name + "_knob", Pictures.Circle, ThumbSize / 2, ThumbSize / 2, ThumbSize - 16, ThumbSize - 16) { Tint = Theme.Card });
        // The pointer's grip: the track and the thumb's reach above and below it, clear on top of them.
        card.Add(new Button(name + "_slider", "", cx, y, BarWidth + ThumbSize, 90)
        {
            Tint = Rgba.Clear,
            Operation = name + ".slider",
            OnDrag = at => Move(LevelAt(at.X - ThumbSize / 2), set, level),
            OnKey = key => Key(key, set, level),
        });
        Kit.CardSecondary(card, name + "_up", "+", x + 235, y, up, 90, 80).Operation = name + ".up";
        var text = card.Add(new Label(name + "_text", "", x + 375, y, 120, 60) { FontSize = Theme.SmallSize, Color = Theme.CardText, Bold = true });
        _sliders[name] = (bar, thumb, text, cx - BarWidth / 2);
    }

    /// <summary>The level at a distance along the track (its left end 0), to the nearest step.</summary>
    public static int LevelAt(float along) =>
        Math.Clamp((int)MathF.Round(along / BarWidth * SoundLevels.Steps), 0, SoundLevels.Steps);

    private bool Key(Key key, Action<int> set, Func<int> level)
    {
        int? to = key switch
        {
            Kavro.Engine.Key.Left or Kavro.Engine.Key.Down => level() - 1,
            Kavro.Engine.Key.Right or Kavro.Engine.Key.Up => level() + 1,
            Kavro.Engine.Key.Home => 0,
            Kavro.Engine.Key.End => SoundLevels.Steps,
            _ => null,
        };
        if (to is not { } l) return false;
        Move(l, set, level);
        return true;
    }

    // A drag passes many points of one step: the settings are written when the level changes.
    private void Move(int to, Action<int> set, Func<int> level)
    {
        if (Math.Clamp(to, 0, SoundLevels.Steps) != level()) Change(() => set(to));
    }

    public override void Start() => Show();

    public void EffectsDown() => Change(() => Levels.SetEffects(Levels.Effects - 1));
    public void EffectsUp() => Change(() => Levels.SetEffects(Levels.Effects + 1));
    public void MusicDown() => Change(() => Levels.SetMusic(Levels.Music - 1));
    public void MusicUp() => Change(() => Levels.SetMusic(Levels.Music + 1));

    private void Change(Action set)
    {
        set();
        Show();
    }

    private void Show()
    {
        Show(Effects, Levels.Effects);
        Show(Music, Levels.Music);
    }

    private void Show(string name, int level)
    {
        if (!_sliders.TryGetValue(name, out var s)) return;
        var fill = level / (float)SoundLevels.Steps;
        s.Bar.Fill = fill;
        s.Thumb.Position = new Vector2(s.Left + fill * BarWidth, s.Thumb.Position.Y);
        s.Text.Text = SoundLevels.Caption(level);
    }
}

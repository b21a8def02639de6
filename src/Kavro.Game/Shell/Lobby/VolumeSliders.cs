using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>
/// The settings panel's two volume sliders, beside the sound and music switches: a bar filled to
/// the level, a step down and a step up (by pointer or by Tab and Enter), the level in words.
/// </summary>
public sealed class VolumeSliders : Component
{
    public const string Effects = "sound_volume", Music = "music_volume";
    public const float BarWidth = 420, BarHeight = 30;

    private SoundLevels Levels => App.Get<SoundLevels>();

    private readonly Dictionary<string, (Picture Bar, Label Text)> _sliders = [];

    /// <summary>Builds the effects' and the music's sliders on the card, at the heights given.</summary>
    public void Build(Node card, float x, float effectsY, float musicY)
    {
        Build(card, Effects, "Volume", x, effectsY, EffectsDown, EffectsUp);
        Build(card, Music, "Volume", x, musicY, MusicDown, MusicUp);
    }

    private void Build(Node card, string name, string caption, float x, float y, Action down, Action up)
    {
        card.Add(new Label(name + "_caption", caption, x - 330, y, 160, 60) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left });
        Kit.CardSecondary(card, name + "_down", "−", x - 205, y, down, 90, 80).Operation = name + ".down";
        card.Add(new Picture(name + "_track", Pictures.Panel, x + 30, y, BarWidth, BarHeight) { Tint = Theme.CardLine, Corner = 15 });
        var bar = card.Add(new Picture(name + "_bar", Pictures.Panel, x + 30, y, BarWidth, BarHeight) { Tint = Theme.Primary, Corner = 15, FillMode = FillMode.Horizontal });
        Kit.CardSecondary(card, name + "_up", "+", x + 265, y, up, 90, 80).Operation = name + ".up";
        var text = card.Add(new Label(name + "_text", "", x + 375, y, 120, 60) { FontSize = Theme.SmallSize, Color = Theme.CardText, Bold = true });
        _sliders[name] = (bar, text);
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
        s.Bar.Fill = level / (float)SoundLevels.Steps;
        s.Text.Text = SoundLevels.Caption(level);
    }
}

namespace Kavro.Engine;

/// <summary>A named picture painted by the host, tinted, optionally filled only in part.</summary>
public class Picture : Node
{
    public Picture(string name, string picture = Pictures.Panel, float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) => Image = picture;
    /// <summary>Name of the painted picture (see <see cref="Pictures"/>).</summary>
    public string Image { get; set; }
    public float Fill { get; set; } = 1f;
    public FillMode FillMode { get; set; } = FillMode.None;
    /// <summary>Corner radius for panels, in logical units.</summary>
    public float Corner { get; set; }
    /// <summary>Outline width (0 none) and colour for panels.</summary>
    public float Outline { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Black.WithAlpha(0.25f);
}

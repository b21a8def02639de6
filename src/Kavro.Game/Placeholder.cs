namespace Kavro.Game; public sealed class Placeholder {}

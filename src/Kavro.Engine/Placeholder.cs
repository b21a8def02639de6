namespace Kavro.Engine; public sealed class Placeholder {}

using System.Numerics;

namespace Kavro.Engine;

public enum Align { Left, Center, Right }

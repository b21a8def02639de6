/*
 * Names the three horizontal placements: left, centred or right.
 */
namespace Kavro.Engine;

public enum Align { Left, Center, Right }

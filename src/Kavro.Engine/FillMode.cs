/*
 * Selects how a Picture applies its Fill; pictures start with None.
 */
namespace Kavro.Engine;

public enum FillMode { None, Horizontal, Vertical, Radial }

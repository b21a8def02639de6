/*
 * Names a label's vertical alignment.
 */
namespace Kavro.Engine;

/// <summary>
/// Keep values below 4; RedrawGate shifts them left two, under Bold's 16.
/// </summary>
public enum VAlign { Top, Middle, Bottom }

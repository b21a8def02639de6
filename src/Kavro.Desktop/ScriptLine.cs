/*
 * Holds one script line's parts; equality compares Args by reference.
 */
namespace Kavro.Desktop;

public sealed record ScriptLine(int Number, string Command, string[] Args, string Rest);

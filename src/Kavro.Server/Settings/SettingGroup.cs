namespace Kavro.Server.Settings;

/// <summary>A page of the console's settings editor. Features add theirs by implementing <see cref="ISettingGroups"/>.</summary>
public sealed record SettingGroup(string Id, string Title, IReadOnlyList<SettingDef> Fields);

namespace Kavro.Server.Settings;

/// <summary>Found by reflection, like <see cref="Infrastructure.IApiModule"/>.</summary>
public interface ISettingGroups
{
    IEnumerable<SettingGroup> Groups { get; }
}

/*
 * Selects the branch of SettingDef.Validate; LongText takes the default one.
 */
namespace Kavro.Server.Settings;

public enum SettingKind { Integer, Text, LongText, Flag }

/*
 * Tells callers of SettingsLoader.Load why the settings were refused.
 */
namespace Vantrel.Settings;

public sealed class SettingsException(string message) : Exception(message);

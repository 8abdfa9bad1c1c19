/*
 * Settles the data folder first, since it decides which settings.json is read, then binds file and
 * environment values onto fresh defaults and lets non-null arguments override them.
 */
using Microsoft.Extensions.Configuration;

namespace Marksman.Server;

/// <summary>Settings from, in rising order: defaults, DATA_DIR/settings.json, MARKSMAN_* variables, the command line.</summary>
public static class SettingsLoader
{
    public static ServerSettings Load(string? dataDir, string? db, string? urls)
    {
        dataDir ??= Environment.GetEnvironmentVariable("MARKSMAN_DATADIR");
        dataDir = string.IsNullOrEmpty(dataDir) ? new ServerSettings().DataDir : dataDir;
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.GetFullPath(Path.Combine(dataDir, "settings.json")), optional: true)
            .AddEnvironmentVariables("MARKSMAN_")
            .Build();
        var settings = new ServerSettings();
        config.Bind(settings);
        // Set again after binding, so a DataDir inside settings.json cannot differ from the folder
        // that file came from.
        settings.DataDir = dataDir;
        if (db != null) settings.Db = db;
        if (urls != null) settings.Urls = urls;
        return settings;
    }
}

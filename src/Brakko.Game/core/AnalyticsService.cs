using System.Globalization;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Outcome of the analytics dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The desktop's analytics: a local service that checks its dependencies asynchronously and appends the
/// events it is given to "analytics.log" in the data folder.</summary>
public static class AnalyticsService
{
    /// <summary>Tests replace the dependency check to decide when, and how, it completes.</summary>
    public static Func<Task<DependencyStatus>>? DependencyCheckOverride { get; set; }

    public static bool CollectionEnabled { get; private set; }

    public static TimeSpan MinimumSessionDuration { get; private set; }

    public static TimeSpan SessionTimeoutDuration { get; private set; }

    public static string LogFileName => "analytics.log";

    public static string LogPath => Path.Combine(DataPaths.PersistentDataPath, LogFileName);

    static AnalyticsService()
    {
        Engine.Engine.Resetting += () =>
        {
            DependencyCheckOverride = null;
            CollectionEnabled = false;
        };
    }

    /// <summary>Starts the dependency check; the task completes a moment later on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = DependencyCheckOverride;
        if (check != null)
        {
            return check();
        }
        // The local service has nothing to fetch; it only reports back asynchronously, as a real SDK would.
        return Task.Delay(200).ContinueWith(_ => DependencyStatus.Available, TaskScheduler.Default);
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public static void SetMinimumSessionDuration(TimeSpan duration) => MinimumSessionDuration = duration;

    public static void SetSessionTimeoutDuration(TimeSpan duration) => SessionTimeoutDuration = duration;

    /// <summary>Appends one event line; a failure to write only loses that line.</summary>
    public static void LogEvent(string name)
    {
        // Nothing goes into a data folder this run may not write.
        if (!CollectionEnabled || AtomicFile.WritesRefused != null)
        {
            return;
        }
        try
        {
            string path = LogPath;
            // The file is the game's own: a link, pipe or device in its place is removed unfollowed, never waited on.
            string? replaced = SafeFile.RemoveIfNotRegular(path);
            if (replaced != null)
            {
                Log.Warning("The analytics log " + path + " was not a regular file (" + replaced + "); a fresh one took its place.");
            }
            using var stream = SafeFile.OpenWrite(path, true, out string? problem) ?? throw new IOException(problem);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + name + "\n"));
        }
        catch (IOException e)
        {
            Log.Error("Analytics event not written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("Analytics event not written: " + e.Message);
        }
    }
}

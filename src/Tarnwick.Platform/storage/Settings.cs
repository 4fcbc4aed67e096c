namespace Tarnwick.Platform;

/// <summary>
/// The player's stored settings: keys with string, int or float values in one JSON file that several game
/// processes share. Reads come from memory; <see cref="Flush"/> writes this process's changes into the file.
/// Safe from any thread.
/// </summary>
public sealed class Settings
{
    /// <summary>The environment variable that names another folder for the settings.</summary>
    public const string HomeVariable = "TARNWICK_HOME";

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly string? folder;
    private Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);

    // Keys set (a value) or deleted (none) since the last flush: all that a flush writes into the shared file.
    private readonly Dictionary<string, SettingValue?> changes = new(StringComparer.Ordinal);

    // The folder's trouble is reported once, until a flush succeeds again.
    private bool folderTroubleReported;

    /// <summary>Settings stored in "settings.json" in <paramref name="folder"/>, or only in memory when it is null.</summary>
    public Settings(string? folder)
    {
        this.folder = folder;
        if (folder == null) return;
        lock (gate)
        {
            FolderLock? held = null;
            try
            {
                Directory.CreateDirectory(folder);
                held = TakeLock(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be written may still hold a file worth reading.
                ReportFolderTrouble(e);
            }
            try
            {
                values = ReadStored(folder, "started from defaults") ?? new(StringComparer.Ordinal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFolderTrouble(e);
            }
            finally
            {
                held?.Dispose();
            }
        }
    }

    /// <summary>The folder of the file, or none for settings kept in memory.</summary>
    public string? Folder => folder;

    /// <summary>Runs halfway through writing the new file; lets tests cut a write short.</summary>
    internal Action? InterruptWrite { get; set; }

    /// <summary>The folder that <see cref="HomeVariable"/> names, else "Tarnwick" in the user's local data folder.</summary>
    public static string DefaultFolder()
    {
        string? home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrEmpty(home)) return home;
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(data, "Tarnwick");
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Type == SettingValue.Kind.String ? v.Text : fallback;
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Type == SettingValue.Kind.Int ? v.Integer : fallback;
    }

    /// <summary>A float setting; a whole number written into the file by hand reads as a float too.</summary>
    public float GetFloat(string key, float fallback = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            return v.Type switch
            {
                SettingValue.Kind.Float => v.Real,
                SettingValue.Kind.Int => v.Integer,
                _ => fallback,
            };
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.OfString(value));
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.OfInt(value));

    /// <summary>Stores a finite float; JSON has no form for NaN or the infinities, so those are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A stored setting must be a finite number.");
        Set(key, SettingValue.OfFloat(value));
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values.Remove(key);
            changes[key] = null;
        }
    }

    /// <summary>
    /// Writes this process's changes now: re-reads the file, applies only the keys set or deleted here since the
    /// last flush, and replaces the file. Afterwards the other processes' keys are visible here too. A folder that
    /// cannot be written gives one warning and the changes wait for the next flush. Returns whether nothing
    /// is left waiting (settings kept in memory always are).
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            if (folder == null || changes.Count == 0) return true;
            try
            {
                Merge(folder);
                folderTroubleReported = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFolderTrouble(e);
                return false;
            }
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            changes[key] = value;
        }
    }

    private void Merge(string folder)
    {
        Directory.CreateDirectory(folder);
        using var held = TakeLock(folder);
        if (held != null) SettingsFile.RemoveLeftovers(folder);
        // A file damaged since we read it is set aside; what this process knows is the best guess left.
        var merged = ReadStored(folder, "kept this game's settings") ?? new(values, StringComparer.Ordinal);
        foreach (var (key, change) in changes)
        {
            if (change is { } value) merged[key] = value;
            else merged.Remove(key);
        }
        SettingsFile.ReplaceAtomically(folder, SettingsFile.Serialize(merged), InterruptWrite);
        values = merged;
        changes.Clear();
    }

    /// <summary>The stored entries (none stored: empty), or null when the file was damaged and has been set aside.</summary>
    private static Dictionary<string, SettingValue>? ReadStored(string folder, string outcome)
    {
        string path = Path.Combine(folder, SettingsFile.FileName);
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        var entries = SettingsFile.Parse(File.ReadAllBytes(path));
        if (entries != null) return entries;
        string aside = SettingsFile.MoveAside(folder);
        Log.Warning("Settings file " + path + " is damaged; kept it as " + aside + " and " + outcome + ".");
        return null;
    }

    private static FolderLock? TakeLock(string folder)
    {
        string path = Path.Combine(folder, SettingsFile.LockName);
        var held = FolderLock.Acquire(path, LockWait);
        // Another process is stuck holding it; the replace is still atomic, so go on rather than lose the change.
        if (held == null) Log.Warning("Settings lock " + path + " stayed busy; going on without it.");
        return held;
    }

    private void ReportFolderTrouble(Exception e)
    {
        if (folderTroubleReported) return;
        folderTroubleReported = true;
        Log.Warning("Settings folder " + folder + " cannot be written (" + e.Message + "); settings are kept in memory only.");
    }
}

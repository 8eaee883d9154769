using System.Globalization;

namespace Kelvane;

/// <summary>
/// One configuration key: its name (the "config.txt" key and the script field), kind, whether
/// "config.txt" must or may set it, whether the encrypted override may change it, the field of the
/// update server's reply that sets it, its default and its accessor. <see cref="ConfigKeys"/> lists them all.
/// </summary>
public sealed class ConfigKey
{
    private readonly Func<object?> _get;
    private readonly Action<object?> _set;

    private ConfigKey(string name, ConfigKind kind, ConfigSource file, bool overridable, object? defaultValue, Delegate getter, Delegate setter, Func<object?> get, Action<object?> set)
    {
        Name = name;
        Kind = kind;
        File = file;
        Overridable = overridable;
        Default = defaultValue;
        Getter = getter;
        Setter = setter;
        _get = get;
        _set = set;
    }

    /// <summary>The key in "config.txt" and the override, and the field name scripts see.</summary>
    public string Name { get; }

    public ConfigKind Kind { get; }

    /// <summary>Whether "config.txt" must or may set it.</summary>
    public ConfigSource File { get; }

    /// <summary>Whether the override kept in the encrypted preferences may change it.</summary>
    public bool Overridable { get; }

    /// <summary>The field of the update server's reply that sets it, or none.</summary>
    public string? ReplyField { get; private init; }

    /// <summary>A secret: never logged, never shown to scripts as a configuration field.</summary>
    public bool Secret { get; private init; }

    /// <summary>Whether scripts read and write it as a field of <c>Kelvane.AppConst</c>.</summary>
    public bool Scripted { get; private init; } = true;

    public object? Default { get; }

    /// <summary>The typed getter (<see cref="Func{TResult}"/> of the kind's type).</summary>
    public Delegate Getter { get; }

    /// <summary>The typed setter (<see cref="Action{T}"/> of the kind's type).</summary>
    public Delegate Setter { get; }

    public object? Value => _get();

    public void Reset() => _set(Default);

    /// <summary>Sets the key from a configuration text (a flag is true exactly when the text is "true").</summary>
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _set(Kind switch
        {
            ConfigKind.Flag => AppMain.IsTrue(text),
            ConfigKind.Text => text,
            ConfigKind.Number => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
            _ => Enum.Parse<DownloadType>(text, ignoreCase: false),
        });
    }

    public override string ToString() => Name;

    /// <summary>A true/false key; its default is named at the call (<c>defaultValue: true</c>).</summary>
    public static ConfigKey Flag(string name, ConfigSource file, ConfigOverride change, bool defaultValue, Func<bool> get, Action<bool> set) =>
        new(name, ConfigKind.Flag, file, change == ConfigOverride.MayOverride, defaultValue, get, set, () => get(), v => set((bool)v!));

    public static ConfigKey Text(string name, ConfigSource file, ConfigOverride change, string? defaultValue, Func<string?> get, Action<string?> set) =>
        new(name, ConfigKind.Text, file, change == ConfigOverride.MayOverride, defaultValue, get, set, () => get(), v => set((string?)v));

    public static ConfigKey Number(string name, int defaultValue, Func<int> get, Action<int> set) =>
        new(name, ConfigKind.Number, ConfigSource.None, false, defaultValue, get, set, () => get(), v => set((int)v!));

    /// <summary>A bound in bytes (a whole number of at least 1): optional in "config.txt", not a script field.</summary>
    public static ConfigKey Limit(string name, int defaultValue, Func<int> get, Action<int> set) =>
        new ConfigKey(name, ConfigKind.Number, ConfigSource.Optional, false, defaultValue, get, set, () => get(), v => set((int)v!)).AsSetting();

    public static ConfigKey Choice(string name, DownloadType defaultValue, Func<DownloadType> get, Action<DownloadType> set) =>
        new(name, ConfigKind.Choice, ConfigSource.None, false, defaultValue, get, set, () => get(), v => set((DownloadType)v!));

    /// <summary>This key, set also by the update server's reply field <paramref name="field"/>.</summary>
    public ConfigKey FromReply(string field) => Copy(replyField: field);

    /// <summary>This key as a deployment secret: optional in "config.txt", never logged, not a script field.</summary>
    public ConfigKey AsSecret() => Copy(secret: true, scripted: false);

    /// <summary>This key as a deployment setting that is not a secret: optional in "config.txt", not a script field.</summary>
    public ConfigKey AsSetting() => Copy(scripted: false);

    private ConfigKey Copy(string? replyField = null, bool? secret = null, bool? scripted = null) =>
        new(Name, Kind, File, Overridable, Default, Getter, Setter, _get, _set)
        {
            ReplyField = replyField ?? ReplyField,
            Secret = secret ?? Secret,
            Scripted = scripted ?? Scripted,
        };
}

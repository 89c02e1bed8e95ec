namespace Tamsel.SDK.Platform;

/// <summary>Answer of the analytics dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableUpdateRequired,
    UnavailableOther,
}

public enum ParameterKind
{
    Int,
    Long,
    Double,
    Text,
}

/// <summary>One typed event parameter.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, int value) { Name = name; Kind = ParameterKind.Int; Value = value; }
    public AnalyticsParameter(string name, long value) { Name = name; Kind = ParameterKind.Long; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Kind = ParameterKind.Double; Value = value; }
    public AnalyticsParameter(string name, string value) { Name = name; Kind = ParameterKind.Text; Value = value ?? ""; }

    public string Name { get; }
    public ParameterKind Kind { get; }
    /// <summary>An int, long, double or string, as <see cref="Kind"/> says.</summary>
    public object Value { get; }

    public override string ToString() => Name + ":" + Kind + "=" + Convert.ToString(Value, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The analytics service: named events with typed parameters and user properties.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks and repairs what the service needs. Completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string value);
    void SetCollectionEnabled(bool enabled);
}

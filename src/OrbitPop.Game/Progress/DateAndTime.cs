using System.Text.Json.Serialization;

namespace OrbitPop.Game.Progress;

/// <summary>
/// A date-time or a time span as six plain ints, so the save file stays readable and
/// independent of any platform's date format. As a span, month and year are 0.
/// </summary>
[Serializable]
public class DateAndTime
{
    [JsonPropertyOrder(1)] public int day;
    [JsonPropertyOrder(2)] public int month;
    [JsonPropertyOrder(3)] public int year;
    [JsonPropertyOrder(4)] public int hour;
    [JsonPropertyOrder(5)] public int minute;
    [JsonPropertyOrder(6)] public int second;

    public DateAndTime() : this(1, 1, 1, 0, 0, 0) { }

    public DateAndTime(int day, int month, int year, int hour, int minute, int second)
    {
        this.day = day;
        this.month = month;
        this.year = year;
        this.hour = hour;
        this.minute = minute;
        this.second = second;
    }

    public DateAndTime(TimeSpan span) : this(span.Days, 0, 0, span.Hours, span.Minutes, span.Seconds) { }

    public DateAndTime(DateTime dateTime)
        : this(dateTime.Day, dateTime.Month, dateTime.Year, dateTime.Hour, dateTime.Minute, dateTime.Second) { }

    public TimeSpan GetTimeSpan() => new(day, hour, minute, second);

    /// <summary>The local wall-clock date-time; throws if the six values are no valid date (a span).</summary>
    public DateTime GetDateTime() => new(year, month, day, hour, minute, second, DateTimeKind.Unspecified);

    /// <summary>As <see cref="GetDateTime"/>, but false instead of throwing for values that are no date.</summary>
    public bool TryGetDateTime(out DateTime dateTime)
    {
        dateTime = default;
        if (year is < 1 or > 9999 || month is < 1 or > 12 || hour is < 0 or > 23 || minute is < 0 or > 59 || second is < 0 or > 59) return false;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        dateTime = GetDateTime();
        return true;
    }

    public override string ToString() => $"{year:D4}-{month:D2}-{day:D2} {hour:D2}:{minute:D2}:{second:D2}";
}

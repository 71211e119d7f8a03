/*
 * Gives each localization test a known start by clearing the shared statics, fixing the culture to
 * en-US and collecting log entries in Logged, and relies on the test framework to build one
 * instance per test and dispose it afterwards.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Core;

/// <summary>Resets the localization statics around a test, pins a culture and records log entries.</summary>
public class LocalizationFixture : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    protected readonly List<(string Message, LogLevel Level)> Logged = new();

    protected LocalizationFixture()
    {
        ResetStatics();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
    }

    public virtual void Dispose()
    {
        // Log.Logged is static: without this, a finished test would go on receiving entries and
        // stay referenced.
        Log.Logged -= OnLogged;
        Log.ConsoleEnabled = true;
        CultureInfo.CurrentCulture = _culture;
        ResetStatics();
        GC.SuppressFinalize(this);
    }

    private void OnLogged(string message, string stack, LogLevel level) => Logged.Add((message, level));

    protected int Count(LogLevel level) => Logged.Count(e => e.Level == level);

    private static void ResetStatics()
    {
        Localization.Reset();
        LocalizationsContainer.Reset();
        TimeAndValuesDrawer.Reset();
    }

    /// <summary>
    /// Tests may switch freely, because Dispose restores the culture saved at construction.
    /// </summary>
    protected static void UseCulture(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    /// <summary>A table of (token, ru, en) rows, already imported.</summary>
    protected static LocalizationsContainer Table(params (string Token, string Ru, string En)[] rows)
    {
        var container = new LocalizationsContainer();
        foreach (var (token, ru, en) in rows) container.Localization.Add(new LocalizationData(token, ru, en));
        // Lookups now see this table, but Localized still returns keys until a language is
        // applied.
        LocalizationsContainer.SetInstance(container);
        return container;
    }

    protected static readonly (string, string, string)[] Units =
    {
        ("dd", "д", "d"), ("hh", "ч", "h"), ("mm", "м", "m"), ("ss", "с", "s"),
    };
}

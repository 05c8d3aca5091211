namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>The user's locale, read the way each OS keeps it.</summary>
public sealed class SystemLocaleTests
{
    public static TheoryData<HostOs, string?, string?, string?, string?, string?, string?> Cases => new()
    {
        // os, LC_ALL, LC_MESSAGES, LANG, LANGUAGE, the OS settings' locale → the locale
        { HostOs.Linux, null, null, "es_MX.UTF-8", null, "fr-FR", "es_MX.UTF-8" },
        { HostOs.Linux, "tr_TR.UTF-8", "de_DE.UTF-8", "es_MX.UTF-8", null, null, "tr_TR.UTF-8" },
        { HostOs.Linux, null, "de_DE.UTF-8", "es_MX.UTF-8", null, null, "de_DE.UTF-8" },
        { HostOs.Linux, "", null, "pl_PL.UTF-8", null, null, "pl_PL.UTF-8" },
        // "C" says nothing of a language: the desktop's LANGUAGE list may.
        { HostOs.Linux, null, null, "C", "pt_BR:pt:en", null, "pt_BR" },
        { HostOs.Linux, null, null, null, null, "it-IT", null },
        { HostOs.MacOS, null, null, "fr_FR.UTF-8", null, "de-DE", "fr_FR.UTF-8" },
        // Started from the Finder, a Mac app has no LANG: the system settings' locale.
        { HostOs.MacOS, null, null, null, null, "de-DE", "de-DE" },
        { HostOs.Windows, null, null, "es_ES.UTF-8", null, "pt-BR", "pt-BR" },
        { HostOs.Windows, null, null, null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_os_names_the_locale_where_it_keeps_it(HostOs os, string? all, string? messages, string? lang, string? language,
        string? settings, string? expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLocale.For(os, name => variables.GetValueOrDefault(name), () => settings)());
    }
}

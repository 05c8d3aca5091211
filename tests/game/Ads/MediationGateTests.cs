using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>The gates every mediation request passes: internet, total memory (cached for good), available memory
/// (the kernel's report read in full each time), the format's switch; in that order, each later test only when the
/// earlier ones passed.</summary>
public class MediationGateTests
{
    /// <summary>
    /// A row holds the report's text, the kilobytes that must end up in memoryAvailable, and the
    /// verdict for a limit of 250 MB. Megabytes are kilobytes divided by 1,024: 300000 kB gives
    /// 292, which is above the limit.
    /// </summary>
    public static TheoryData<string, int, bool> MemoryReports => new()
    {
        // Whole MB at most the limit (250) is low: 256,000 kB is 250 MB, 257,024 kB is 251 MB.
        { "MemTotal: 8000000 kB\nMemAvailable:     256000 kB\n", 256000, true },
        { "MemTotal: 8000000 kB\nMemAvailable:     257024 kB\n", 257024, false },
        // Case and spaces do not matter; the unit is not read.
        { "MEMAVAILABLE: 300000 kB\n", 300000, false },
        { "Mem Available : 1024 kB\n", 1024, true },
        { "MemAvailable:\t5000000\tkB\n", 5000000, false },
        { "MemAvailable: 900000 MB\n", 900000, false },
        // The last matching line wins.
        { "MemAvailable: 100 kB\nMemAvailable: 900000 kB\n", 900000, false },
        // No such line: the figure stays 0 and every limit reports low memory.
        { "MemTotal: 8000000 kB\nMemFree: 4000000 kB\n", 0, true },
        // A line without digits, or a figure that does not fit, is no reading: the test passes.
        { "MemAvailable: kB\n", 0, false },
        { "MemAvailable: 99999999999 kB\n", 0, false },
        { "MemAvailable: ٣٠٠ kB\n", 0, false },
    };

    [Theory]
    [MemberData(nameof(MemoryReports))]
    public void The_available_memory_comes_from_the_MemAvailable_line_of_the_report(string report, int kilobytes, bool low)
    {
        using var rig = new MediationRig("\"isMemoryThreshold\": true", memoryReport: report);
        Assert.Equal(low, rig.Ads.IsLowAvailableMemory(250));
        Assert.Equal(kilobytes, AdsManager_Applovin.memoryAvailable);
    }

    /// <summary>
    /// The kept 200000 kB is 195 MB and would be low, yet the checks after it pass: a failed read
    /// gives its own verdict and does not fall back on the kept figure. With int.MaxValue as the
    /// limit, any reading at all would count as low.
    /// </summary>
    [Fact]
    public void The_report_is_read_again_at_every_check_and_a_bad_read_keeps_the_last_good_figure()
    {
        using var rig = new MediationRig("\"isMemoryThreshold\": true", memoryReport: "MemAvailable: 600000 kB\n");
        Assert.False(rig.Ads.IsLowAvailableMemory(250));
        File.WriteAllText(rig.ReportPath, "MemAvailable: 200000 kB\n");
        Assert.True(rig.Ads.IsLowAvailableMemory(250));
        File.WriteAllText(rig.ReportPath, "MemAvailable: none\n");
        Assert.False(rig.Ads.IsLowAvailableMemory(250));
        Assert.Equal(200000, AdsManager_Applovin.memoryAvailable);
        File.Delete(rig.ReportPath);
        Assert.False(rig.Ads.IsLowAvailableMemory(int.MaxValue));
        Assert.Equal(200000, AdsManager_Applovin.memoryAvailable);
    }

    /// <summary>
    /// 409600 kB is exactly 400 MB and so low, 410624 kB is 401 MB and not. The third row's 1 MB
    /// would be low under its limit of 250 if the switch were on.
    /// </summary>
    [Theory]
    [InlineData(true, -1, 409600, true)]
    [InlineData(true, -1, 410624, false)]
    [InlineData(false, 250, 1024, false)]
    [InlineData(false, -1, 0, false)]
    public void Minus_one_stands_for_400_MB_and_the_switch_turns_the_test_off(bool on, int threshold, int kilobytes, bool low)
    {
        using var rig = new MediationRig($"\"isMemoryThreshold\": {(on ? "true" : "false")}", memoryReport: $"MemAvailable: {kilobytes} kB\n");
        Assert.Equal(low, rig.Ads.IsLowAvailableMemory(threshold));
        // Switched off, the report is not even read.
        Assert.Equal(on ? kilobytes : 0, AdsManager_Applovin.memoryAvailable);
    }

    /// <summary>
    /// A row holds the threshold setting, the device's memory in MB, the verdict stored before the
    /// run (null for none), whether memory counts as low, and the value stored afterwards. In the
    /// last two rows 512 MB is far below the 4096 MB threshold and still passes, because 0 or 7 is
    /// already stored.
    /// </summary>
    public static TheoryData<string, int, int?, bool, int> TotalMemory => new()
    {
        { "_1536MB", 1536, null, true, 1 },
        { "_1536MB", 1537, null, false, 0 },
        { "_512MB", 512, null, true, 1 },
        { "_1024MB", 1025, null, false, 0 },
        { "_2048MB", 2048, null, true, 1 },
        { "_3072MB", 3073, null, false, 0 },
        { "_4096MB", 4096, null, true, 1 },
        { "_NoThreshold", 0, null, false, 0 },
        // A stored verdict is kept whatever the device and the setting; only 1 means low.
        { "_NoThreshold", 65536, 1, true, 1 },
        { "_4096MB", 512, 0, false, 0 },
        { "_4096MB", 512, 7, false, 7 },
    };

    [Theory]
    [MemberData(nameof(TotalMemory))]
    public void Total_memory_at_or_below_the_threshold_keeps_the_sdk_unused_for_good(string threshold, int totalMB, int? stored,
        bool low, int storedAfter)
    {
        using var rig = new MediationRig($"\"NoApplovinBelowTotalRAM\": \"{threshold}\", \"isAutoInitilize\": true",
            totalMemoryMB: totalMB, storedLowRam: stored);
        rig.Seconds(0.5f);
        Assert.Equal(low ? InitilizeStatus.None : InitilizeStatus.Initilized, rig.Ads.initilizeSDKStatus);
        Assert.Equal(storedAfter, rig.Prefs.GetInt(StoredKeys.LowTotalRam));
    }

    public static TheoryData<string> Thresholds => new() { "_512MB", "_1024MB", "_1536MB", "_2048MB", "_3072MB", "_4096MB", "_NoThreshold" };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void An_unknown_total_memory_is_not_low_and_no_verdict_is_kept(string threshold)
    {
        // Stored as low, a size the OS did not give would keep the SDK unused on every later run as well.
        using var rig = new MediationRig($"\"NoApplovinBelowTotalRAM\": \"{threshold}\", \"isAutoInitilize\": true", totalMemoryMB: null);
        rig.Seconds(0.5f);
        Assert.Equal(InitilizeStatus.Initilized, rig.Ads.initilizeSDKStatus);
        Assert.False(rig.Prefs.HasKey(StoredKeys.LowTotalRam));
        rig.Ads.LoadInterstitial();
        Assert.False(rig.Prefs.HasKey(StoredKeys.LowTotalRam));
    }

    // Each request and the failing gate; the report holds 1,000 MB so the available-memory test can be made to fail by the limit.
    public static TheoryData<string, string> Requests => new()
    {
        { "start", "NoInitilizationBelow" },
        { "banner", "NoBannerBelow" },
        { "mrec", "NoBannerBelow" },
        { "interstitial", "NoInterstitialBelow" },
        { "rewarded", "NoRewardedBelow" },
        { "rewarded interstitial", "NoRewardedBelow" },
        { "app open", "NoAppOpenBelow" },
    };

    private static void Ask(MediationRig rig, string request)
    {
        var ads = rig.Ads;
        switch (request)
        {
            // The automatic start has no request method here, so its switch goes on and time runs.
            // 0.25 s is past the 0.2 s wait but short of the answer at about 0.3 s, so a caller
            // that checks at once still finds Initilizing.
            case "start": ads.isAutoInitilize = true; rig.Seconds(0.25f); return;
            case "banner": ads.ShowBanner(BannerType.SmallBannerType); return;
            case "mrec": ads.ShowBanner(BannerType.LargeBannerType); return;
            case "interstitial": ads.LoadInterstitial(); return;
            case "rewarded": ads.LoadRewardedVideo(); return;
            case "rewarded interstitial": ads.LoadRewardedInterstitial(); return;
            case "app open": ads.LoadAppOpen(); return;
        }
    }

    /// <summary>
    /// Banner and mrec share a memory limit but have a switch each, and so do the two rewarded
    /// formats. The last arm takes any other text, so a new format needs an arm of its own or it
    /// would switch off app open.
    /// </summary>
    private static string Flag(string request) => request switch
    {
        "banner" => "isBanner", "mrec" => "isMRec", "interstitial" => "isInterstitial", "rewarded" => "isRewarded",
        "rewarded interstitial" => "isRewardedInterstitial", _ => "isAppOpen",
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Without_internet_nothing_is_measured_and_nothing_starts(string request, string limit)
    {
        using var rig = new MediationRig($"\"isMemoryThreshold\": true, \"{limit}\": 10", online: false,
            memoryReport: "MemAvailable: 1024000 kB\n");
        Ask(rig, request);
        rig.Seconds(0.3f);
        Assert.False(rig.Prefs.HasKey(StoredKeys.LowTotalRam));
        Assert.Equal(0, AdsManager_Applovin.memoryAvailable);
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
        Assert.Empty(rig.Messages);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Low_total_memory_is_stored_and_the_memory_report_is_not_read(string request, string limit)
    {
        using var rig = new MediationRig($"\"isMemoryThreshold\": true, \"{limit}\": 10", totalMemoryMB: 1024,
            memoryReport: "MemAvailable: 1024000 kB\n");
        Ask(rig, request);
        rig.Seconds(0.3f);
        Assert.Equal(1, rig.Prefs.GetInt(StoredKeys.LowTotalRam));
        Assert.Equal(0, AdsManager_Applovin.memoryAvailable);
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_keeps_to_its_own_available_memory_limit(string request, string limit)
    {
        // At the limit (1,000 MB) the request is refused; one MB under it, it goes on and starts the SDK.
        foreach (var (value, refused) in new[] { (1000, true), (999, false) })
        {
            var start = limit == "NoInitilizationBelow" ? "" : "\"NoInitilizationBelow\": 10, ";
            using var rig = new MediationRig($"\"isMemoryThreshold\": true, {start}\"{limit}\": {value}",
                memoryReport: "MemAvailable: 1024000 kB\n");
            Ask(rig, request);
            Assert.Equal(0, rig.Prefs.GetInt(StoredKeys.LowTotalRam));
            Assert.Equal(1024000, AdsManager_Applovin.memoryAvailable);
            Assert.Equal(refused ? InitilizeStatus.None : InitilizeStatus.Initilizing, rig.Ads.initilizeSDKStatus);
        }
    }

    public static TheoryData<string> FormatRequests => new() { "banner", "mrec", "interstitial", "rewarded", "rewarded interstitial", "app open" };

    [Theory]
    [MemberData(nameof(FormatRequests))]
    public void A_format_switched_off_asks_for_nothing_once_the_memory_tests_have_run(string request)
    {
        using var rig = new MediationRig($"\"isMemoryThreshold\": true, \"{Flag(request)}\": false",
            memoryReport: "MemAvailable: 1024000 kB\n");
        Ask(rig, request);
        rig.Seconds(0.3f);
        Assert.Equal(0, rig.Prefs.GetInt(StoredKeys.LowTotalRam));
        Assert.Equal(1024000, AdsManager_Applovin.memoryAvailable);
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
        Assert.False(rig.Sdk.IsStarted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_memory_report_never_blocks(bool reportKept)
    {
        // The file may be missing where the OS keeps one, and there is none at all on the OSes that keep none.
        using var rig = new MediationRig("\"isMemoryThreshold\": true, \"NoInitilizationBelow\": 2147483647", memoryReport: null,
            reportKept: reportKept);
        rig.StartSdk();
        Assert.False(rig.Ads.IsLowAvailableMemory(int.MaxValue));
    }
}

/*
 * Prints the bench's JSON report to the console as aligned text; it measures nothing and leaves
 * the report as it was. Print writes the machine line, then goes through the sections in a fixed
 * order, passing the larger ones to a method each. A section appears only when the settings ask
 * for it and the report holds an object for it. Figures are read through N, which gives NaN for a
 * missing one, so a partial report still prints. Where a run left an error instead of figures,
 * Failed prints it and the caller moves on.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Rollway.Bench;

/// <summary>The report as a table on the console, from the same figures out/bench.json holds.</summary>
internal static class ReportTable
{
    /// <summary>
    /// Fixes the decimal sign to a point whatever the machine's locale, so that tables from
    /// different machines can be compared.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static void Print(JsonObject r, BenchSettings settings)
    {
        Console.WriteLine("Rollway bench" + (settings.Quick ? " (quick: short stretches, noisy figures)" : ""));
        Console.WriteLine("-------------");
        // Not tied to a setting: the load averages help to judge whatever figures follow. A
        // missing thread count prints as "all".
        if (r["machine"] is JsonObject m)
            Line("machine      {0} cores, llvmpipe on {1} threads; load average {2:F1} at the start, {3:F1} at the end (other work on the machine shows in the figures)",
                N(m, "cores"), m["lpNumThreads"]?.ToString() ?? "all", N(m, "loadAverageAtStart"), N(m, "loadAverageAtEnd"));
        // Both tests matter: the setting keeps out a section nobody asked for even if the report
        // holds it, and the pattern skips one that was asked for but has no object. The sections
        // below follow the same rule.
        if (settings.Has("headless") && r["headless"] is JsonObject h)
        {
            Line("headless     frame            {0,9:F1} us  ({1} frames of autoplay: {2} tiles recycled, {3} pickups)",
                N(h, "usPerFrame"), N(h, "frames"), N(h, "tilesRecycled"), N(h, "pickups"));
            Line("headless     physics step     {0,9:F1} us", N(h, "physicsUsPerStep"));
            Line("headless     allocated/frame  {0,9:F1} B   (gen0 collections {1}, pooled objects added {2}; {3} interface draws, the score label changing {4} times)",
                N(h, "bytesPerFrame"), N(h, "gen0Collections"), N(h, "poolGrowth"), N(h, "interfaceDraws"), N(h, "scoreSteps"));
        }
        if (settings.Has("text") && r["text"] is JsonObject t)
        {
            // The character count is the prefix plus the digits of the number TextBench appends:
            // "Best score: 1" has 13 and a number such as 1000007 has 7, giving 20.
            Line("text         label layout     {0,9:F2} us  (en {1} chars; th {2:F2} us, ja {3:F2} us; {4} B per layout)",
                N(t, "labelEnUs"), N(t, "labelEnChars"), N(t, "labelThUs"), N(t, "labelJaUs"), N(t, "labelEnBytesPerLayout"));
            Line("text         help shrink-fit  {0,9:F2} us  ({1} chars wrapped and shrunk to {2})", N(t, "helpShrinkUs"), N(t, "helpChars"), N(t, "helpAppliedSize"));
            Line("text         new glyph        {0,9:F2} us  (lookup {1} ns; fonts opened in {2} ms, resident memory +{3} MB)",
                N(t, "rasterUsPerGlyph"), N(t, "lookupNsPerGlyph"), N(t, "firstUseMs"), N(t, "rssGrowthMB"));
        }
        if (settings.Has("window"))
        {
            // The key serves both as the report's member name and as the row label, so a new
            // window run needs a name of at most 12 characters to keep the columns straight.
            foreach (var key in new[] { "window", "window1080" })
            {
                if (r[key] is not JsonObject w) continue;
                if (Failed(key + "  (the game against its bare loops)", w)) continue;
                Line("{0,-12} game frame       {1,9:F3} ms  (median at {2} x {3}, rolling with the built-in hand, {4} objects drawn; p99 {5:F3}, max {6:F3})",
                    key, N(w, "medianFrameMs"), N(w, "width"), N(w, "height"), N(w, "drawnObjects"), N(w, "p99FrameMs"), N(w, "maxFrameMs"));
                Line("{0,-12} bare raylib      {1,9:F3} ms  (the game's own meshes, shader, lights, edges and interface, in its process)", key, N(w, "bareMedianFrameMs"));
                // The target here is only wording; nothing compares the ratio with it, unlike the
                // peer's target, which is read from the report and judged.
                Line("{0,-12} ratio            {1,9:F3}     (target at most 1.10)", key, N(w, "ratio"));
                Line("{0,-12} floor            {1,9:F3} ms  (same meshes and interface, raylib's default shader, no smoothing)", key, N(w, "floorMedianFrameMs"));
                Line("{0,-12} ratio to floor   {1,9:F3}     (what the look costs; at 1080 x 1920 at most 1.6)", key, N(w, "ratioToFloor"));
                Line("{0,-12} allocated/frame  {1,9:F1} B   (resident memory {2:F1} MB)", key, N(w, "bytesPerFrame"), N(w, "rssMB"));
            }
        }
        if (settings.Has("peer") && r["peer"] is JsonObject peer) Peer(peer, settings);
        // The peer's object is handed over whether or not the "peer" section was asked for,
        // because the "x peer" column needs its medians; null is fine and leaves that column as
        // dashes.
        if (settings.Has("screens") && r["screens"] is JsonObject screens) Screens(screens, r["peer"] as JsonObject, settings);
        if (settings.Has("idle") && r["idle"] is JsonObject idle) Idle(idle);
        if (settings.Has("startup") && r["startup"] is JsonObject startup) Startup(startup);
        if (settings.Has("quit") && r["quit"] is JsonObject quit) Quit(quit);
        if (settings.Has("capped") && r["window1080Capped"] is JsonObject cr)
        {
            if (cr["error"] is { } error) Console.WriteLine("capped run   failed: " + error);
            else Line("capped run   {0,9:F2} fps  ({1} s at {2} x {3} capped at 60, the game autoplayed, its screens between runs included; frame median {4:F3} ms, p99 {5:F3} ms, max {6:F3} ms)",
                N(cr, "fps"), N(cr, "seconds"), N(cr, "width"), N(cr, "height"), N(cr, "medianFrameMs"), N(cr, "p99FrameMs"), N(cr, "maxFrameMs"));
        }
    }

    private static void Peer(JsonObject peer, BenchSettings settings)
    {
        Console.WriteLine();
        Console.WriteLine("peer: a plain raylib program of ours (40 lit boxes, a ball, a dim layer, a rounded card, buttons, two labels),");
        Console.WriteLine("      run just before and after the game's " + peer["screen"] + " screen; frames as fast as they come, medians");
        // Goes by the configured sizes, not by the object's members, since "screen", "target" and
        // "met" sit beside the size keys in the same object.
        foreach (var size in settings.Sizes)
        {
            if (peer[size.Key] is not JsonObject p) continue;
            if (Failed("  " + size.Key, p)) continue;
            double ratio = N(p, "ratio");
            // The verdict uses the ratio as stored, already rounded to three decimals: with a
            // target of 1.3, 1.3004 is stored as 1.3 and is met, while 1.301 is not. A missing
            // ratio or target is NaN, which fails the comparison and prints NOT MET.
            Line("  {0,-10} peer {1,7:F3} ms  game {2,7:F3} ms  ratio {3,6:F3}  (target at most {4:F2}: {5})   peer: p99 {6:F3} ms, cpu {7:F0} %, capped cpu {8:F0} %, {9:F0} MB, close {10:F0} ms",
                size.Key, N(p, "peerMedianFrameMs"), N(p, "gameMedianFrameMs"), ratio, N(peer, "target"), ratio <= N(peer, "target") ? "met" : "NOT MET",
                N(p, "peerP99FrameMs"), N(p, "peerCpuPct"), N(p, "peerCappedCpuPct"), N(p, "peerRssMB"), N(p, "peerCloseToExitMs"));
        }
    }

    private static void Screens(JsonObject screens, JsonObject? peer, BenchSettings settings)
    {
        Console.WriteLine();
        Console.WriteLine("screens: each in a process of its own, brought there by the tour; cpu is the process's, % of one core; X is the X server's");
        Console.WriteLine("                          as fast as it can                       | capped, the game's own loop                   |");
        Console.WriteLine("  screen     size        median     p99   cpu %    X %   x peer  |  median     p99    fps   cpu %    X %         |  rss MB");
        // Walks the screens in the report, not those in the settings: ScreensSection adds to an
        // existing "screens" object, so results already in it are listed too.
        foreach (var (name, node) in screens)
        {
            if (node is not JsonObject bySize) continue;
            foreach (var size in settings.Sizes)
            {
                if (bySize[size.Key] is not JsonObject s) continue;
                // The prefix has the same column widths as the figures' row, so a failed screen
                // still lines up under its name and size.
                if (Failed(string.Format(C, "  {0,-10} {1,-10}", name, size.Key), s)) continue;
                var u = s["uncapped"];
                var cp = s["capped"];
                // NaN when there is no peer, no such size or a failed comparison; the column then
                // shows "-". Otherwise a screen at 6.5 ms against a peer at 5.0 ms shows 1.30.
                double peerMs = N(peer?[size.Key], "peerMedianFrameMs");
                string note = "";
                // Counts frames from both the uncapped and the capped stretch. A missing count is
                // NaN, which is not above zero, so it adds no note.
                if (N(s, "awayFrames") > 0) note += " (window away " + N(s, "awayFrames") + " frames)";
                // The first name was taken on arrival and the second after the capped loop ended;
                // if they differ, part of the row's figures belong to another screen.
                if (s["onShowAtEnd"]?.ToString() is { } end && end != s["onShow"]?.ToString()) note += " (ended on " + end + ")";
                Line("  {0,-10} {1,-10} {2,7:F3} {3,7:F3} {4,7:F0} {5,6:F0} {6,8}  | {7,7:F3} {8,7:F3} {9,6:F1} {10,7:F0} {11,6:F0}         | {12,7:F1}{13}",
                    name, size.Key, N(u, "medianFrameMs"), N(u, "p99FrameMs"), N(u, "cpuPct"), N(u, "serverCpuPct"),
                    double.IsFinite(peerMs) ? (N(u, "medianFrameMs") / peerMs).ToString("F2", C) : "-",
                    N(cp, "medianFrameMs"), N(cp, "p99FrameMs"), N(cp, "fps"), N(cp, "cpuPct"), N(cp, "serverCpuPct"), N(s, "rssMB"), note);
            }
        }
    }

    private static void Idle(JsonObject idle)
    {
        Console.WriteLine();
        Console.WriteLine("idle: nobody playing; cpu is the process's, % of one core, X the X server's");
        foreach (var (key, label) in new[] { ("home", "home screen left alone"), ("gameover", "game-over card left alone"), ("unfocused", "another window has the focus") })
        {
            if (idle[key] is not JsonObject i) continue;
            if (Failed("  " + label, i)) continue;
            // Only two of the cases have something to add. A missing "focusElsewhere" is treated
            // like false, so the remark about the focus is left out only on an explicit true.
            string extra = key switch
            {
                "gameover" => string.Format(C, "; {0:F1} frames a second", N(i, "fps")),
                "unfocused" => string.Format(C, "; the game saw itself left for {0:F1} s{1}", N(i, "pausedSeconds"),
                    i["focusElsewhere"]?.GetValue<bool>() == true ? "" : "; the focus came back before the end"),
                _ => "",
            };
            Line("  {0,-30} {1,4:F0} s   cpu {2,6:F1} %   X {3,5:F1} %   {4,6:F1} MB{5}", label, N(i, "seconds"), N(i, "cpuPct"), N(i, "serverCpuPct"), N(i, "rssMB"), extra);
        }
    }

    private static void Startup(JsonObject startup)
    {
        Console.WriteLine();
        Console.WriteLine("startup: the game as a player starts it, 540 x 960, to its first frame (as it logs it; launch: as seen from outside)");
        // Failed prints as a side effect inside the condition, so a failed cold start gets its
        // error line here and the warm figures still follow.
        if (startup["cold"] is JsonObject cold && !Failed("  cold", cold))
            Line("  cold       {0,7:F0} ms   launch {1,7:F0} ms   ({2} files, {3:F0} MB let go from the page cache first, but what running programs map)",
                N(cold, "firstFrameMs"), N(cold, "launchToFirstFrameMs"), N(cold, "evictedFiles"), N(cold, "evictedMB"));
        if (startup["warm"] is JsonObject warm)
            Line("  warm       {0,7:F0} ms   launch {1,7:F0} ms   (median of {2}; {3:F0} to {4:F0} ms)",
                N(warm, "firstFrameMs"), N(warm, "launchToFirstFrameMs"), N(warm, "runs"), N(warm, "firstFrameMsMin"), N(warm, "firstFrameMsMax"));
    }

    private static void Quit(JsonObject quit)
    {
        Console.WriteLine();
        Console.WriteLine("quit: from the desktop's close request to the process's end, sound " + (quit["soundOn"]?.GetValue<bool>() == true ? "on" : "OFF (no audio device)"));
        foreach (var (key, label) in new[] { ("home", "from home"), ("run", "in a run") })
        {
            if (quit[key] is not JsonObject q) continue;
            // The exit code remark disappears only when "exitCodesZero" is explicitly true; a
            // missing value shows it.
            Line("  {0,-10} {1,7:F0} ms   (median of {2}; {3:F0} to {4:F0} ms{5})", label, N(q, "closeToExitMs"), N(q, "runs"), N(q, "closeToExitMsMin"), N(q, "closeToExitMsMax"),
                q["exitCodesZero"]?.GetValue<bool>() == true ? "" : "; an exit code was not 0");
            // Errors of single runs are listed under the row rather than replacing it, so the
            // median stays visible beside them.
            if (q["errors"] is JsonArray errors) foreach (var e in errors) Console.WriteLine("    failed: " + e);
        }
    }

    /// <summary>
    /// Returns true once it has printed the error, which tells the caller to skip the figures. A
    /// JSON null under "error" reads as null here and counts as no failure.
    /// </summary>
    private static bool Failed(string what, JsonObject figures)
    {
        if (figures["error"] is not { } error) return false;
        Console.WriteLine(what + "  failed: " + error);
        return true;
    }

    /// <summary>
    /// Gives NaN for a null node, a missing key or a value that is not a number, so callers can
    /// pass optional nodes without checking them first.
    /// </summary>
    private static double N(JsonNode? node, string key) => ScreensSection.Number(node, key);

    /// <summary>
    /// Texts from the report go in as values, not as part of the format, so braces in them cannot
    /// upset the formatting.
    /// </summary>
    private static void Line(string format, params object[] values) => Console.WriteLine(string.Format(C, format, values));
}

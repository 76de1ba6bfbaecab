using Rollway.Platform.Tweens;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// How a panel comes and goes, run from its table of <see cref="Motion"/> lines. Either way the controls go off
/// at once and every line's element jumps to where that way starts; the tweens start in the order of the
/// table, and when the line that ends the transition ends, the way in switches the controls back on, then the
/// panel's own step runs. The way out leaves them off: the panel is going. A transition started while the
/// other is under way stops it where it stands first, so only the new one's end is ever reported.
/// Nothing is allocated per transition.
/// </summary>
public sealed class PanelTransition
{
    private readonly TweenRunner tweens;
    private readonly Motion[] table;
    private readonly Selectable[] controls;
    private readonly int endsIn;
    private readonly int endsOut;
    private readonly Action onEnd;
    private Action? then;
    private bool inward;

    /// <param name="tweens">The scene's tweens.</param>
    /// <param name="table">What moves how, in the order the tweens start.</param>
    /// <param name="controls">What is off while the panel moves and on once it is in.</param>
    public PanelTransition(TweenRunner tweens, Motion[] table, Selectable[] controls)
    {
        if (table.Length == 0) throw new ArgumentException("a transition moves something", nameof(table));
        this.tweens = tweens;
        this.table = table;
        this.controls = controls;
        endsIn = EndingLine(table, inward: true);
        endsOut = EndingLine(table, inward: false);
        onEnd = OnEnd;
    }

    /// <summary>Coming in or going out: from the start of either until its end, or until it is stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Brings the panel in; <paramref name="then"/> runs once it is in, after its controls are on again.</summary>
    public void In(Action? then = null) => Run(inward: true, then);

    /// <summary>Takes the panel out; <paramref name="then"/> runs once it is out.</summary>
    public void Out(Action? then = null) => Run(inward: false, then);

    /// <summary>Stops either way where it stands, without its end: the controls stay as they are.</summary>
    public void Stop()
    {
        IsRunning = false;
        then = null;
        foreach (var line in table) tweens.StopAll(line.Owner);
    }

    public void EnableControls(bool enabled)
    {
        foreach (var control in controls) control.Interactable = enabled;
    }

    private void Run(bool inward, Action? then)
    {
        Stop();
        IsRunning = true;
        EnableControls(false);
        this.inward = inward;
        this.then = then;
        foreach (var line in table)
        {
            if (inward) line.Set(line.From);
            else if (!line.LeavesFromWhereItIs) line.Set(line.To);
        }
        int ends = inward ? endsIn : endsOut;
        for (int i = 0; i < table.Length; i++)
        {
            var line = table[i];
            var tween = inward
                ? line.Start(tweens, line.To, line.Duration)
                : line.Start(tweens, line.OutTo ?? line.From, line.OutDuration ?? line.Duration);
            tween.SetEase(line.Ease);
            float delay = inward ? line.Delay : line.OutDelay ?? line.Delay;
            if (delay > 0) tween.SetDelay(delay);
            if (i == ends) tween.OnComplete(onEnd);
        }
    }

    private void OnEnd()
    {
        IsRunning = false;
        if (inward) EnableControls(true);
        var step = then;
        then = null;
        step?.Invoke();
    }

    /// <summary>The line marked to end the transition, else the first of those that take longest that way.</summary>
    private static int EndingLine(Motion[] table, bool inward)
    {
        int marked = Array.FindIndex(table, line => line.Ends);
        if (marked >= 0) return marked;
        int longest = 0;
        for (int i = 1; i < table.Length; i++)
        {
            if (table[i].Length(inward) > table[longest].Length(inward)) longest = i;
        }
        return longest;
    }
}

namespace Rollway.Platform.Audio;

/// <summary>The voices of an audio device by number; a released number is handed out again.</summary>
internal sealed class VoiceTable<TVoice> where TVoice : class, new()
{
    private readonly List<TVoice> voices = [];
    private readonly Stack<int> free = new();

    public int Count => voices.Count;

    public TVoice this[int voice] => voices[voice];

    public int Create()
    {
        if (free.Count > 0) return free.Pop();
        voices.Add(new TVoice());
        return voices.Count - 1;
    }

    /// <summary>Forgets what the voice was doing and lets the next <see cref="Create"/> reuse it.</summary>
    public void Release(int voice)
    {
        voices[voice] = new TVoice();
        free.Push(voice);
    }
}

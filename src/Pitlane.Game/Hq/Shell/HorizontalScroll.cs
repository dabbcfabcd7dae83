/*
 * Runs a ticker as a loop over one label. Enabling the component restarts it: the file's phrases
 * are shuffled onto a queue, the first goes into the shared message buffer between blank margins
 * and is drawn, and a routine then moves the scroll position. When a pass ends, that routine
 * dequeues and draws the next phrase. Phrases added at either end of the queue meanwhile are shown
 * when their turn comes.
 */
using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The news ticker: phrases of a text resource, shuffled, scroll one at a time across a
/// horizontal view. The message is rewritten in place in one fixed buffer.
/// </summary>
public sealed class HorizontalScroll : Component
{
    /// <summary>
    /// The two margins take 2 * 94 = 188 of the 300 characters, so a phrase of 112 still fits and
    /// one of 113 is refused.
    /// </summary>
    public const int Capacity = 300;
    public const int Padding = 94;

    private static readonly string s_emptyBuffer = new(' ', Padding);

    private readonly LinkedList<string> phraseQueue = new();
    private readonly SpeedString m_completeMessage = new(Capacity);
    private Routine? m_scroll;

    public ScrollRect? scrollRect;
    public Label? textField;
    public string filename = string.Empty;
    public float scrollTime = 5f;
    public List<string> phrases = [];

    /// <summary>The message as it is now (both margins and the phrase).</summary>
    public string Message => new(m_completeMessage.Written);

    public int Queued => phraseQueue.Count;

    /// <summary>
    /// Adds to the queue without clearing it, so phrases still waiting stay ahead of the ones read
    /// here.
    /// </summary>
    public void ReadText()
    {
        phrases = Tools.ReadAllLines(filename);
        foreach (var phrase in phrases.OrderBy(_ => Random.Shared.Next()))
        {
            phraseQueue.AddLast(phrase);
        }
    }

    public void AddToQueue(string text) => phraseQueue.AddLast(text);

    public void AddToQueueFirst(string text) => phraseQueue.AddFirst(text);

    /// <summary>
    /// Fills only the buffer; the label shows the phrase once Draw runs. An empty queue blanks the
    /// label and leaves the buffer as it was.
    /// </summary>
    public void Dequeue()
    {
        if (phraseQueue.First is not { } first)
        {
            if (textField is { } empty)
            {
                empty.Text = string.Empty;
            }

            return;
        }

        phraseQueue.RemoveFirst();
        FormatStringWithPadding(first.Value);
    }

    /// <summary>Blank margins either side of the phrase; one too long for the buffer leaves only the margins (and a log line).</summary>
    public void FormatStringWithPadding(string baseString)
    {
        m_completeMessage.Clear();
        if ((2 * Padding) + baseString.Length > Capacity)
        {
            Log.Warning("Ticker phrase too long to scroll: " + baseString.Length + " characters");
            m_completeMessage.Append(s_emptyBuffer);
            m_completeMessage.Append(s_emptyBuffer);
            return;
        }

        m_completeMessage.Append(s_emptyBuffer);
        m_completeMessage.Append(baseString);
        m_completeMessage.Append(s_emptyBuffer);
    }

    public void Restart()
    {
        // Without this stop, a second routine would move the same view and drain the same queue.
        StopRoutine(m_scroll);
        ReadText();
        Dequeue();
        Draw();
        m_scroll = StartRoutine(AutoScrolling(1f, 0f, scrollTime));
    }

    protected override void OnEnable() => Restart();

    private void Draw()
    {
        if (textField is { } label)
        {
            m_completeMessage.Draw(label);
        }
    }

    private IEnumerator AutoScrolling(float startPosition, float endPosition, float duration)
    {
        yield return new WaitForSeconds(0.3f);
        var t = 1f;
        Draw();
        while (true)
        {
            // t counts down from 1, so the view moves from endPosition to startPosition: with 1
            // and 0 the position is 1 - t, and t = 0.25 gives 0.75.
            t -= Time.DeltaTime / duration;
            if (scrollRect is { } view)
            {
                view.HorizontalNormalizedPosition = startPosition + ((endPosition - startPosition) * Math.Clamp(t, 0f, 1f));
            }

            if (t <= 0.01f)
            {
                t = 1f;
                if (textField is { } label)
                {
                    label.Text = string.Empty;
                }

                Dequeue();
                Draw();
            }

            yield return null;
        }
    }
}

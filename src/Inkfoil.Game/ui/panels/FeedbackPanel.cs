/*
 * Collects a short comment from the player and appends it to a local file as one JSON line;
 * nothing here sends it over a network. Build leaves the form inactive under the settings panel,
 * and activating its object shows it and refreshes the log path. The send button runs Send, which
 * checks the field, passes the text to the static Submit and picks the tip to show. Submit does
 * not use the form, so it can be called without one.
 */
using System.Globalization;
using System.Text.Json;

namespace Inkfoil.Game;

/// <summary>
/// The feedback form the settings panel's feedback button shows: a line of text kept, with the version and
/// channel, in feedback.jsonl in the data folder, and the name of the error log to send along with it.
/// </summary>
public sealed class FeedbackPanel : MonoBehaviour
{
    public const string FileName = "feedback.jsonl";
    /// <summary>
    /// Counted in UTF-16 units. It limits typing in the field and is applied again in Submit.
    /// </summary>
    public const int MaxLength = 200;
    public const string ThanksTip = "感谢你的反馈！";
    public const string EmptyTip = "请先写下你的意见";
    public const string FailedTip = "反馈保存失败，请稍后再试";

    public InputField? Field;
    public Button? SendButton;
    public Button? CloseButton;
    public Text? LogLine;

    /// <summary>
    /// Worked out on each read, so it follows the data folder's current path.
    /// </summary>
    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    internal static FeedbackPanel Build(Transform settings)
    {
        var rt = UiKit.Stretch(settings, "FeedbackPanel");
        var p = rt.gameObject.AddComponent<FeedbackPanel>();
        UiKit.Backdrop(rt, blocks: true, dim: 0.5f);
        var card = UiKit.Card(rt, new Vector2(880f, 760f), "意见反馈", new Vector2(0f, 160f));
        UiKit.Label(card, "Hint", "遇到问题或有好点子？写下来告诉我们：", 42f, UiStyle.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(780f, 70f),
            TextAnchor.MiddleLeft);
        p.Field = Ui.InputField(card, "FeedbackText", new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(780f, 110f), "在这里输入…", Color.white, UiStyle.Ink, 42f);
        p.Field.characterLimit = MaxLength;
        p.LogLine = UiKit.Label(card, "LogLine", "", 30f, UiStyle.InkSoft, new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(780f, 110f), TextAnchor.UpperLeft);
        p.LogLine.lineSpacing = 1.2f;
        p.SendButton = UiKit.Button(card, "SendButton", "发送", new Vector2(0.5f, 0f), new Vector2(-200f, 110f), new Vector2(340f, 130f), UiStyle.Affordable, p.Send,
            52f, UiStyle.White);
        p.CloseButton = UiKit.Button(card, "CloseButton", "返回", new Vector2(0.5f, 0f), new Vector2(200f, 110f), new Vector2(340f, 130f), UiStyle.Paper, p.Hide, 52f);
        // Comes last, once the fields are assigned; the form then waits for its object to be
        // activated.
        rt.gameObject.SetActive(false);
        return p;
    }

    protected override void OnEnable()
    {
        // Filled in on each showing. The null check covers an enable that comes before Build has
        // created the label.
        if (LogLine != null) LogLine.text = "如遇错误，请一并发送错误记录：\n" + ErrorLog.FilePath;
    }

    public void Hide()
    {
        // Focus is released first so that a hidden field does not go on taking input. The text is
        // left alone, so a draft is still there when the form is shown again.
        if (Field != null && Field.isFocused) Field.DeactivateInputField();
        gameObject.SetActive(false);
    }

    public void Send()
    {
        // Trimming makes a field of spaces count as empty, which gives the "write something first"
        // tip and keeps the form open.
        string text = Field != null ? Field.text.Trim() : "";
        if (text.Length == 0)
        {
            VessikManager.ShowTip(EmptyTip);
            return;
        }
        if (!Submit(text))
        {
            // Keep what was typed so the player can try again.
            VessikManager.ShowTip(FailedTip);
            return;
        }
        // Cleared only after a successful write, and without raising the field's change event.
        if (Field != null) Field.SetTextWithoutNotify("");
        Hide();
        VessikManager.ShowTip(ThanksTip);
    }

    /// <summary>Appends one feedback line; false when it could not be written.</summary>
    public static bool Submit(string text)
    {
        // Callers other than the form have no typing limit: 250 characters are cut to the first
        // 200. Empty text is not refused here; Send does that.
        if (text.Length > MaxLength) text = text[..MaxLength];
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("version", Application.version);
            w.WriteString("channel", VessikManager.Sdk.ChannelName);
            w.WriteString("text", text);
            // Records only the log's file name; the log's contents are not copied.
            w.WriteString("log", ErrorLog.FileName);
            w.WriteEndObject();
        }
        // Only I/O and access errors become false, which lets Send keep the typed text. Other
        // exceptions reach the caller.
        try
        {
            SafeFile.AppendLine(FilePath, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot keep the feedback: {e.Message}");
            return false;
        }
    }
}

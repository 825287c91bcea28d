/*
 * Keeps the sound and vibration switches in step with the stored preferences. Each time the panel
 * is enabled it rereads both values, repaints the buttons and passes the sound state to
 * GameManager. A press flips the field, stores it and repaints through Refresh, so the fields are
 * the state that the buttons reflect.
 */
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace FR;

/// <summary>The settings panel: sound and vibration switches (stored in "audio_setting" and "key_config_vibrate"),
/// the rating button and the close button. It pops in when shown.</summary>
public sealed class SettingsController : Component
{
    /// <summary>Looks of the switches: off, on.</summary>
    public (string text, Color color)[] vibrateSpr = { ("VIBRATION OFF", new Color(0.55f, 0.55f, 0.6f)), ("VIBRATION ON", new Color(0.2f, 0.7f, 0.45f)) };
    public (string text, Color color)[] soundSpr = { ("SOUND OFF", new Color(0.55f, 0.55f, 0.6f)), ("SOUND ON", new Color(0.2f, 0.7f, 0.45f)) };
    public ButtonController? soundButton, vibrationButton;
    public Button? rattingButton, close;
    public bool isTurnMusicOn;
    public bool isTurnVibrationOn = true;
    private bool _wired;

    public override void OnEnable()
    {
        Node.LocalScale = Vector3.Zero;
        Node.DOScale(1f, 0.5f).SetEase(Ease.InQuart);
        // Listeners are added once per instance; adding them at each enable would make one click
        // run its action several times.
        if (!_wired)
        {
            _wired = true;
            if (soundButton != null) soundButton.CallFunc = OnSound;
            if (vibrationButton != null) vibrationButton.CallFunc = OnVibration;
            rattingButton?.AddListener(() => GameHelper.appReview());
            // Hides the parent when there is one, so whatever surrounds the panel closes with it.
            close?.AddListener(() => (Node.Parent ?? Node).SetActive(false));
        }
        // The two keys use opposite encodings: 0 means on for sound, 1 means on for vibration.
        // Both defaults give on when nothing is stored.
        isTurnMusicOn = Prefs.GetInt("audio_setting", 0) == 0;
        isTurnVibrationOn = Prefs.GetInt("key_config_vibrate", 1) == 1;
        Refresh();
        GameManager.isTurnOnAudio = isTurnMusicOn;
    }

    public void OnSound()
    {
        isTurnMusicOn = !isTurnMusicOn;
        Prefs.SetInt("audio_setting", isTurnMusicOn ? 0 : 1);
        GameManager.isTurnOnAudio = isTurnMusicOn;
        Refresh();
        // Runs for a switch in either direction, after the new state has been stored and
        // published.
        AudioManager.Instance?.Stop();
    }

    public void OnVibration()
    {
        isTurnVibrationOn = !isTurnVibrationOn;
        Prefs.SetInt("key_config_vibrate", isTurnVibrationOn ? 1 : 0);
        Refresh();
    }

    private void Refresh()
    {
        // Index 0 is the off look and 1 the on look, so the order of entries in both arrays must
        // stay as it is.
        Paint(soundButton, soundSpr[isTurnMusicOn ? 1 : 0]);
        Paint(vibrationButton, vibrateSpr[isTurnVibrationOn ? 1 : 0]);
    }

    /// <summary>
    /// Image and text are looked up separately, so a button lacking one still gets the other
    /// updated.
    /// </summary>
    private static void Paint(ButtonController? b, (string text, Color color) look)
    {
        if (b == null) return;
        var img = b.Node.GetComponent<Image>();
        if (img != null) img.Color = look.color;
        var t = b.Node.GetComponentInChildren<Text>();
        if (t != null) t.text = look.text;
    }
}

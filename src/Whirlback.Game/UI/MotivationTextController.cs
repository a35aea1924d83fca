using Whirlback.Platform.Animation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>A pop-up praise line with its sound, on the game controller's object.</summary>
public sealed class MotivationTextController : Behaviour
{
    public Label? text;
    public List<string> texts = new();
    public AudioClip? textAudio;

    private Animator? animator;
    private AudioSource? audioSource;

    protected override void Start()
    {
        animator = text?.GetComponent<Animator>();
        audioSource = GameObject.AddComponent<AudioSource>();
    }

    /// <summary>Shows a line drawn from all but the last (the only one, when there is one) and plays the sound.</summary>
    public void Show()
    {
        if (text is null || texts.Count == 0) return;
        int index = texts.Count == 1 ? 0 : Engine.Random.Range(0, texts.Count - 1);
        Show(texts[index]);
    }

    /// <summary>Shows <paramref name="line"/> (a rank, a result) the same way and plays the sound.</summary>
    public void Show(string line)
    {
        if (text is null) return;
        text.Text = line;
        text.GameObject.SetActive(true);
        (animator ??= text.GetComponent<Animator>())?.Play("MotivationText", -1, 0f);
        (audioSource ??= GameObject.AddComponent<AudioSource>()).PlayOneShot(textAudio, 0.7f);
    }
}

using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The encyclopedia's entry list: every button under the panel shows the entry named like the
/// button's object, with its picture (moving for units, still for organs), its name, its five
/// stats and its description; the toggle swaps the description for the flavour line and back.
/// </summary>
public class AnimButton : Behaviour
{
    private static readonly LoopLocal<string> NameSlot = new("");
    /// <summary>The key of the entry on display; empty until one is chosen.</summary>
    public static string NAME { get => NameSlot.Value; set => NameSlot.Value = value; }

    public SceneObject? game;
    public Animator? animator;
    public SceneObject? changebutton;
    public Button? button;
    public List<SceneObject> allChildren = new();
    public AudioSource? audioSource;
    public List<SerializableKeyValuePair> ExtraEgg = new();

    public Text? S1, F1, G1, B1, T1, N1, H1;

    /// <summary>0 while the description shows, 1 while the flavour line shows.</summary>
    public int num;

    /// <summary>The toggle's label: what pressing it will show.</summary>
    public Text? changeLabel;
    public const string FlavourText = "趣闻";
    public const string DescriptionText = "介绍";

    public override void Start()
    {
        animator = game?.GetComponent<Animator>();
        button = GetComponent<Button>();
        audioSource ??= GetComponent<AudioSource>();

        var own = sceneObject.name;
        button?.onClick.AddListener(() => OnButtonClick(own));
        changebutton?.GetComponent<Button>()?.onClick.AddListener(Click);

        allChildren.Clear();
        Collect(transform, allChildren);
        foreach (var child in allChildren)
        {
            if (child.GetComponent<Button>() is not { } b) continue;
            var key = child.name;
            b.onClick.AddListener(() => OnButtonClick(key));
        }
        ShowToggle();
    }

    /// <summary>Every descendant, depth first: a child, then its descendants, then the next child.</summary>
    internal static void Collect(Transform t, List<SceneObject> into)
    {
        foreach (var child in t.children)
        {
            into.Add(child.sceneObject);
            Collect(child, into);
        }
    }

    /// <summary>Shows the entry with the key.</summary>
    public void OnButtonClick(string Name)
    {
        game?.SetActive(true);
        if (EncyclopediaEntries.IsOrgan(Name))
        {
            if (animator is not null) animator.enabled = false;
            var image = game?.GetComponent<Image>();
            foreach (var pair in ExtraEgg)
                if (pair.key == Name && image is not null) image.sprite = pair.value;
        }
        else if (animator is not null)
        {
            animator.enabled = true;
            animator.Rebind();
            animator.Update(0f);
            animator.Play(Name);
        }
        NAME = Name;
        num = 0;
        TextChange(Name);
        AudioManager.PlaySound(audioSource, false);
        ShowToggle();
    }

    /// <summary>Fills the seven labels from the entry table (zeros and blanks for a key it lacks).</summary>
    public void TextChange(string Name)
    {
        var e = EncyclopediaEntries.Find(Name);
        Set(S1, (e?.Health ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(F1, (e?.Armour ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(H1, (e?.Cost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(G1, e?.Attack ?? "");
        Set(B1, (e?.Crit ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        Set(T1, e?.Description ?? "");
        Set(N1, e?.Name ?? "");
    }

    /// <summary>Swaps the description for the flavour line, and back (refilling every label).</summary>
    public void Click()
    {
        if (string.IsNullOrEmpty(NAME)) return;
        if (num != 0)
        {
            num = 0;
            TextChange(NAME);
        }
        else
        {
            num = 1;
            Set(T1, EncyclopediaEntries.Find(NAME)?.Flavour ?? "");
        }
        ShowToggle();
    }

    private void ShowToggle()
    {
        if (changeLabel is not null) changeLabel.text = num == 0 ? FlavourText : DescriptionText;
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}

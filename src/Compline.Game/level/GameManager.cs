// The controller of the game-play scene ("GamePlay"): one per scene load, reachable through
// the static `instance`. It holds the shared references every other game component uses.
// Fields are in the designers' declaration order; the scene sets them.
namespace Compline.Game;

public partial class GameManager : Component
{
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";

    /// <summary>When true the connectivity check leaves the alert up; nothing in the game sets it.</summary>
    public bool load;

    /// <summary>The registered game manager; every new instance replaces the previous one.</summary>
    public static GameManager? instance;

    public GameObject Nun;
    public GameObject Player;
    public GameObject PlayerRagdoll;
    public GameObject Alert;
    public Button Interactionbtn;
    public Button Throwbtn;
    public Button UseBtn;
    public Button MagicalSpell;
    public GameObject pickBtn;
    public GameObject throwBtn;
    public GameObject attackBtn, openBtn, closeBtn;
    public GameObject Controls;
    public GameObject winPanel;
    public GameObject losePanel;
    public GameObject pausePanel;
    public GameObject SkipPanel;
    public GameObject skipBtn, next;
    public GameObject loading;
    public Transform playerHands;
    public Text infoText;
    public GameObject currentDoor;
    public Camera MainCamera;
    public Slider sliderBar;
    public GameObject timeLine;

    /// <summary>The key item now held; empty when none.</summary>
    public key? CurrentKey;

    public bool Interacted;
    public Text warningText;
    public Image blood_Image;
    public Text MissionCompletedText;
    public Text MissionFailedText;
    public Button CutBtn;
    public Slider ChainSawSlider;

    /// <summary>Limit of the shared wall-hit counter.</summary>
    public int maxdest = 3;

    /// <summary>Wall hits so far, shared by all walls of the level.</summary>
    public int dest;

    public Sprite throwsprite, shootsprite, MagicSpellSprite;
    public GameObject Environment;

    /// <summary>One hint-trail object per activity number.</summary>
    public GameObject[] Trails = Array.Empty<GameObject>();

    public GameObject arrow, ArrowBtn;
    public GameObject rewardedVid;
    public GameObject AddsAvl;
    public GameObject warningPanel;

    /// <summary>True while the hint trail of this level is on; gates the conditional events.</summary>
    public bool TaskCompleted;

    public Slider NuneSlider;
    public GameObject trailBtn;
}

using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>The pause screen of a race: game time stops while it is open. Resume goes on, Retry starts the same
/// level's countdown again, Main menu goes back to the menu of the same level.</summary>
public sealed class PauseMenu : Behaviour
{
    public Selectable? firstNavSelected;
    public Button resumeButton = null!;
    public Button retryButton = null!;
    public Button mainMenuButton = null!;

    private float savedTimeScale = 1f;

    protected override void Awake()
    {
        savedTimeScale = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
    }

    protected override void Start()
    {
        resumeButton.onClick.AddListener(Resume);
        retryButton.onClick.AddListener(Retry);
        mainMenuButton.onClick.AddListener(MainMenuClicked);
        if (firstNavSelected.IsAlive())
        {
            StartCoroutine(FirstSelection.SetFirstSelected(firstNavSelected!));
        }
    }

    public void Resume() => Close();

    public void Retry()
    {
        Close();
        GameManagerScript.instance.RetryLevel();
    }

    public void MainMenuClicked()
    {
        Close();
        GameManagerScript.instance.AbandonRace();
    }

    private void Close()
    {
        Time.timeScale = savedTimeScale;
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // However the screen goes (a scene change included), game time runs again.
        if (Time.timeScale == 0f)
        {
            Time.timeScale = savedTimeScale;
        }
    }
}

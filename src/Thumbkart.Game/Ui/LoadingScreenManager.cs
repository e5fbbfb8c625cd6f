using System.Collections;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>The loading scene's one component: blinks its label, waits <see cref="WaitTime"/> and loads the game scene.</summary>
public sealed class LoadingScreenManager : Behaviour
{
    public int SceneIndex;
    public float WaitTime;
    public Text LoadingText = null!;

    protected override void Awake()
    {
        StartCoroutine(LoadingScene(SceneIndex));
        LoadingText.TweenAlpha(0f, 1f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    private IEnumerator LoadingScene(int index)
    {
        yield return new WaitForSeconds(WaitTime);
        Engine.Scenes.LoadSceneAsync(index);
    }
}

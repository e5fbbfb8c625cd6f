using System.Numerics;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Tweening;
using Thumbkart.Platform.UI;

namespace Thumbkart.Ui;

/// <summary>
/// The HUD that stays on screen: the coin balance, the skip control, and the coin flight — every coin won flies
/// as a small icon to the balance, one at a time, at least <see cref="timeBetweenCoins"/> apart.
/// </summary>
public sealed class PersistantMenu : Behaviour
{
    public Text moneyText = null!;
    public Button skipButton = null!;

    /// <summary>Coins still to fly; spending lowers it too, possibly below zero.</summary>
    public int coinToSpawn;

    private float timer;
    public float timeBetweenCoins;
    public Transform coinStart = null!;
    public Transform coinEnd = null!;
    public ObjectTemplate coinPrefab = null!;
    public Vector2 CoinRandomRange;

    protected override void Start() => skipButton.onClick.AddListener(SkipClicked);

    protected override void Update()
    {
        if (timer > 0f)
        {
            timer -= Time.deltaTime;
        }

        if (coinToSpawn >= 1 && timer <= 0f)
        {
            spawnCoin();
        }
    }

    public void ActivateSkipButton(bool rewardAvaible) => skipButton.gameObject.SetActive(rewardAvaible);

    private void SkipClicked() => GameManagerScript.instance.SkipLevel(true);

    private void spawnCoin()
    {
        coinToSpawn -= 1;
        timer = timeBetweenCoins;

        var coin = TakeCoin();
        var t = coin.transform;
        t.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        t.TweenLocalScale(new Vector3(3f, 3f, 3f), 0.15f).OnComplete(coin.grown);

        float rx = Random.Range(-CoinRandomRange.X, CoinRandomRange.X);
        float ry = Random.Range(-CoinRandomRange.Y, CoinRandomRange.Y);
        t.position = coinStart.position + new Vector3(rx, ry, 0f);
        t.TweenPosition(coinEnd.position, 0.8f).SetEase(Ease.InSine).OnComplete(coin.landed);
        t.SetAsFirstSibling();
    }

    // Ten coins fly for every coin taken in a race: a landed one is switched off and flown again, rather than
    // destroyed and built anew with fresh callbacks each time.
    private readonly Stack<FlyingCoin> landedCoins = new();

    private FlyingCoin TakeCoin()
    {
        while (landedCoins.Count > 0)
        {
            var coin = landedCoins.Pop();
            if (coin.gameObject.IsAlive())
            {
                coin.gameObject.SetActive(true);
                return coin;
            }
        }

        return new FlyingCoin(this, Instantiate(coinPrefab, transform));
    }

    private sealed class FlyingCoin
    {
        public readonly GameObject gameObject;
        public readonly Transform transform;
        public readonly Action grown;
        public readonly Action landed;

        public FlyingCoin(PersistantMenu menu, GameObject coin)
        {
            gameObject = coin;
            transform = coin.transform;
            grown = () => transform.TweenLocalScale(Vector3.One, 0.65f);
            landed = () =>
            {
                coin.SetActive(false);
                menu.landedCoins.Push(this);
            };
        }
    }
}

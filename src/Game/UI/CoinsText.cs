using System.Collections;
using System.Globalization;
using System.Numerics;
using Economy;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace UI;

/// <summary>
/// The coin counter. It shows the wallet's balance when it starts, then follows every change: it counts from the value
/// shown to the new balance over 1.5 s (default easing; a new change restarts the count from wherever it is), and a gain
/// of 45 coins or more sends one flying coin per 45 coins, at most 10, 0.2 s apart, from around the screen centre into
/// the counter ("reduce motion" keeps the coins still). It stops following the wallet once disabled, for good.
/// </summary>
public sealed class CoinsText : Component
{
    public const float COUNT_DURATION = 1.5f;
    public const int COINS_PER_PARTICLE = 45;
    public const int MAX_PARTICLES = 10;
    public const float PARTICLE_INTERVAL = 0.2f;

    public Text? coinsText;

    public Template? moneyParticleTemplate;

    [Inject]
    private PlayerWallet? playerWallet;

    [Inject(Optional = true)]
    private GameSettings? settings;

    private Tween? valueChangeTweener;
    private int currentValue;
    private bool listening;
    private bool stopped;

    /// <summary>The value shown now.</summary>
    public int CurrentValue => currentValue;

    protected override void Start()
    {
        if (playerWallet == null || stopped)
            return;
        playerWallet.OnCoinsChanged += HandleCoinsChanged;
        listening = true;
        currentValue = playerWallet.Coins;
        Show();
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        stopped = true;
        if (listening && playerWallet != null)
            playerWallet.OnCoinsChanged -= HandleCoinsChanged;
        listening = false;
    }

    private void HandleCoinsChanged(int changeAmount)
    {
        SetText(playerWallet!.Coins);
        if (changeAmount > 0)
            StartCoroutine(DoParticles(changeAmount / COINS_PER_PARTICLE));
    }

    private void SetText(int amount)
    {
        valueChangeTweener?.Kill();
        valueChangeTweener = Runtime.Tweens.Value(currentValue, amount, COUNT_DURATION, value =>
        {
            currentValue = (int)MathF.Round(value, MidpointRounding.ToEven);
            Show();
        }).SetTarget(this);
    }

    private IEnumerator DoParticles(int ammount)
    {
        if (moneyParticleTemplate == null || settings is { ReduceMotion: true })
            yield break;
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas == null)
            yield break;
        for (var i = 0; i < Math.Min(ammount, MAX_PARTICLES); i++)
        {
            var made = Runtime.Instantiate(moneyParticleTemplate, GameObject.Scene, canvas.Transform);
            if (made != null)
            {
                made.Transform.LocalScale = Vector3.One;
                made.GetComponent<RectTransform>()?.AnchoredPosition = new Vector2(Random.Range(-200, 200), Random.Range(-200, 200));
                made.Transform.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(-180, 180));
                made.GetComponent<MoneyParticle>()?.DoMovement(Transform.Position);
            }

            yield return new WaitForSeconds(PARTICLE_INTERVAL);
        }
    }

    private void Show()
    {
        if (coinsText != null)
            coinsText.text = currentValue.ToString(CultureInfo.InvariantCulture);
    }
}

/*
 * Flies pooled coin objects to a target and credits the player one coin per arrival. Start fills
 * the queue with hidden coins, both AddCoins overloads take coins out of it and hand them to Fly,
 * and Fly's completion callback puts each one back. A coin is therefore either waiting in the
 * queue or in flight.
 */
using System.Numerics;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tweening;

namespace Quorvane.UI;

/// <summary>A pool of coins that fly to a target, each adding one coin when it arrives.</summary>
public sealed class CoinManager : Behaviour
{
    public GameObject animatedCoinPrefab = null!;
    public GameObject target = null!;
    public int maxCoins;
    public Queue<GameObject> coinsQueue = new();
    public float minAnimDuration;
    public float maxAnimDuration;
    public Ease easeType = Ease.OutQuad;
    public float spread;
    public GameObject collectedCoinPosition = null!;

    protected override void Start()
    {
        for (var i = 0; i < maxCoins; i++)
        {
            var coin = World.Instantiate(animatedCoinPrefab, collectedCoinPosition.Transform);
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    public void AddCoins(int amount)
    {
        GameLog.Info("Animate jaychhe");
        for (var i = 0; i < amount; i++)
        {
            // Coins return only when their flight completes, so an empty queue ends the launching
            // for this call: a request for 10 with 6 waiting launches 6 and credits 6.
            if (coinsQueue.Count == 0)
            {
                continue;
            }

            GameLog.Info("if Animate jaychhe");
            Fly(coinsQueue.Dequeue(), collectedCoinPosition.Transform.Position);
        }
    }

    public void AddCoins(Vector3 point, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        for (var i = 0; i < amount; i++)
        {
            if (coinsQueue.Count > 0)
            {
                Fly(coinsQueue.Dequeue(), point);
            }
        }
    }

    private void Fly(GameObject coin, Vector3 start)
    {
        var random = World.Random;
        coin.SetActive(true);
        coin.Transform.Position = start + new Vector3(random.Range(-spread, spread), 0, 0);
        var duration = random.Range(minAnimDuration, maxAnimDuration);
        // The target's position is read once at launch, so a coin does not follow a target that
        // moves later. The balance changes on arrival, not when AddCoins is called.
        coin.Transform.TweenPosition(target.Transform.Position, duration).SetEase(easeType).OnComplete(() =>
        {
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
            UIManager.I.AddCoins(1);
            coin.Transform.Position = Vector3.Zero;
        });
    }
}

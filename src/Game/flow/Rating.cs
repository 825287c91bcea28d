using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The rating pop-up: five stars, a rate button and a close button. Once the player has rated
/// ("game_rated" = 1) it no longer opens.</summary>
public sealed class Rating : Component
{
    public Button? closeBtn, rateBtn;
    /// <summary>Star buttons; child 0 of each is the lit star.</summary>
    public Button[] starBtns = Array.Empty<Button>();
    public int score;

    public override void Awake()
    {
        closeBtn?.AddListener(Close);
        rateBtn?.AddListener(RateNow);
        for (int i = 0; i < starBtns.Length; i++)
        {
            int star = i + 1;
            starBtns[i].AddListener(() => Rate(star));
        }
    }

    public void Show()
    {
        if (Prefs.GetInt("game_rated", 0) == 1) return;
        Node.SetActive(true);
        Rate(5);
    }

    public void Rate(int star)
    {
        score = star;
        for (int i = 0; i < starBtns.Length; i++)
        {
            var n = starBtns[i].Node;
            if (n.ChildCount > 0) n.GetChild(0).SetActive(i < score);
        }
    }

    public void RateNow()
    {
        Prefs.SetInt("game_rated", 1);
        GameHelper.rate();
    }

    public void Close() => Node.SetActive(false);
}

/// <summary>The other rating pop-up: stars set by clicks, the store review only for more than three stars.</summary>
public sealed class RatePopupCtl : Component
{
    /// <summary>Five star nodes; child 0 of each is the lit star.</summary>
    public Node[] stars = Array.Empty<Node>();
    public int countStar = 5;

    public override void OnEnable() => ShowStars(countStar);

    public void onclickStar(int count)
    {
        countStar = count;
        ShowStars(count);
    }

    private void ShowStars(int count)
    {
        foreach (var s in stars) if (s.ChildCount > 0) s.GetChild(0).SetActive(false);
        for (int i = 0; i < count && i < stars.Length; i++) if (stars[i].ChildCount > 0) stars[i].GetChild(0).SetActive(true);
    }

    public void onClickRate()
    {
        if (countStar > 3) GameHelper.rate();
        Node.SetActive(false);
    }

    public void onClose() => Node.SetActive(false);
}

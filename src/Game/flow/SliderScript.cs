using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>A cover with a loading bar over the screen during the first seconds after the app starts.</summary>
public sealed class SliderScript : Component
{
    public Slider? timeslider;
    public float gametime = 2f;
    public GameObject? Lodingscreen;
    public GameObject? canvasMain;
    public bool stoptimer;

    protected override void Start()
    {
        stoptimer = false;
        Lodingscreen?.SetActive(true);
        canvasMain?.SetActive(false);
        Tick();
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        var t = Time.time;
        if (t >= gametime)
        {
            stoptimer = true;
            Lodingscreen?.SetActive(false);
            canvasMain?.SetActive(true);
        }
        if (!stoptimer && timeslider is not null) timeslider.value = gametime > 0f ? t / gametime : 1f;
    }
}

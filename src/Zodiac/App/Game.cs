using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.App;

/// <summary>The app's one controller. It holds every element the pages show, hide or fill, all
/// content of the current language and all state. Its behaviour is split by subsystem into the
/// partial files beside the subsystems (Content/, Readings/, PersonalityTests/, Ads/ ...).</summary>
public sealed partial class Game : Component
{
    private readonly AppServices _services;

    // Main menu (showMainMenu / hideMainMenu).
    public IImage Banner = null!;
    public IButton St = null!;
    public IButton Like = null!;
    public IImage krest = null!;
    public IButton privacy = null!;
    public IButton More = null!;
    public IButton btnTest = null!;
    public IButton exit = null!;
    public IButton _2018 = null!;

    // Shared by several pages.
    public IButton back = null!;
    public IRichTextLabel ResultText = null!;
    public IRichTextLabel FactBanner = null!;

    // Sign wheel page; TxtChoose carries the wheel component.
    public IRichTextLabel TxtChoose = null!;
    public IImage koleso = null!;
    public IImage galkaZnak = null!;
    public IImage spin = null!;
    public IImage plahaZnak = null!;
    public IButton dalee = null!;
    public ITextLabel znak = null!;

    // Daily horoscope answer panel.
    public IImage ANSWERPANEL = null!;
    public IRichTextLabel TxtData = null!;
    public IRichTextLabel TxtOtvetGor = null!;
    public IImage zavtra = null!;
    public IButton uznatnow = null!;

    // Tests.
    public IScrollView tests = null!;
    public IRichTextLabel TxtChooseTest = null!;
    public ITextLabel[] name_test = null!;
    public ITextLabel qText = null!;
    public ITextLabel countText = null!;
    public ITextLabel[] answersText = null!;
    public IButton?[] answerBttns;
    public IRichTextLabel TxtUpTest = null!;

    // Facts pager.
    public IRichTextLabel FactsText = null!;
    public ITextLabel countFact = null!;
    public IButton vpered = null!;
    public IButton nazad = null!;

    // Interest menu. Sovmest is the menu's compatibility button, not the wheel component.
    public IRichTextLabel TxtBannerInterst = null!;
    public IButton Flirt = null!;
    public IButton Iskl = null!;
    public IButton Money = null!;
    public IButton Sovmest = null!;

    // Compatibility; PlahaSovmestimost carries the two-wheel component.
    public IImage PlahaSovmestimost = null!;
    public IButton ras = null!;
    public ITextLabel znak1 = null!;
    public ITextLabel znak2 = null!;
    public IImage LoveAnswer = null!;
    public ITextLabel scrollAnsLove = null!;
    public IScrollView scr = null!;

    // Language panel.
    public IElement lang = null!;

    // Captions written at every content load.
    public IRichTextLabel bannerTxt1 = null!;
    public IRichTextLabel bannerTxt2 = null!;
    public IRichTextLabel TxtTest = null!;
    public IRichTextLabel TxtInteres = null!;
    public IRichTextLabel TxtFact = null!;
    public IRichTextLabel TxtToady = null!;
    public IRichTextLabel TxtDalee = null!;
    public IRichTextLabel TxtBannerRuzeravo = null!;
    public IRichTextLabel TxtZavtra = null!;
    public IRichTextLabel TxtSeychas = null!;
    public IRichTextLabel TxtFlirt = null!;
    public IRichTextLabel TxtIskl = null!;
    public IRichTextLabel TxtMoney = null!;
    public IRichTextLabel TxtSovmest = null!;
    public IRichTextLabel TxtChooseZnaki = null!;
    public IRichTextLabel TxtBoy = null!;
    public IRichTextLabel TxtGirl = null!;
    public IRichTextLabel TxtProverit = null!;
    public IRichTextLabel TxtVashaLove = null!;
    public IRichTextLabel TxtHome = null!;

    // Content of the current language (replaced as a whole at every load).
    public string PATH = "";
    public LineList keys = LineList.Empty;
    public LineList grs = LineList.Empty;
    public LineList ruzeravo = LineList.Empty;
    public LineList nameFact = LineList.Empty;
    public LineList nameFlirt = LineList.Empty;
    public LineList nameLost = LineList.Empty;
    public LineList nameMoney = LineList.Empty;
    public TextResource?[] fcts = new TextResource?[Catalogue.SignCount];
    public TextResource?[] TxtSov = new TextResource?[Catalogue.SignCount];
    public TextResource? FlirtText;
    public TextResource? isklText;
    public TextResource? moneyText;
    public TextResource? In;
    public TextResource? K;
    public TextResource? Hit;
    public TextResource? Ex;
    public TextResource? Two;
    public TextResource? Opt;
    public LineList AnsInt = LineList.Empty;
    public LineList AnsNerv = LineList.Empty;
    public LineList AnsHit = LineList.Empty;
    public LineList AnsExp = LineList.Empty;
    public LineList AnsDva = LineList.Empty;
    public LineList AnsOpt = LineList.Empty;

    // State.
    public ScreenMode Type;
    public int NumberZnak;
    public int z1;
    public int z2;
    public string d1 = "";
    public string d2 = "";
    public string d3 = "";
    public LineList? ListFacts;
    public int cntFcts;
    public QuestionList[]? ques;
    public List<QuestionList>? qList;
    public QuestionList? crntQ;
    public int count;
    public int Test;
    public readonly Random r;
    public int ad;
    public int fad;

    /// <param name="random">The one generator of the run; a generator seeded from the clock when not given.</param>
    public Game(AppServices services, Random? random = null)
    {
        _services = services;
        answerBttns = new IButton?[3];
        r = random ?? new Random(Environment.TickCount);
        InitAdIdentifiers();
    }

    /// <summary>Start-up, once, when the screen first becomes active. A step that stops ends it.</summary>
    protected internal override void Start()
    {
        detectLang();
        StartUpAfterContent();
    }

    protected internal override void Update() => PerFrame();

    partial void InitAdIdentifiers();

    /// <summary>The start-up steps that follow the content load, in their order.</summary>
    private void StartUpAfterContent()
    {
        SetUpAdvertising();
        T();
        resetDailyStates();
    }

    private void PerFrame() => PollReward();

    private static void Show(IElement e) => e.Visible = true;

    private static void Hide(IElement e) => e.Visible = false;
}

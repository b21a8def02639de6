/*
 * Builds the account screens' node trees in code and wires their fields and buttons to the
 * component that does the work. A method marked with Screen gets the screen to fill, creates its
 * form component, passes it to Frame for the shared parts, then adds its own cards, fields and
 * buttons. The two sign-in entries share one builder. Taps and submits go straight to component
 * methods, so checks and requests don't happen here, and the class keeps no state between calls.
 * Node names are the link to components, which declare the nodes they need by name, so renaming a
 * node means changing its component too.
 */
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The sign-in side's screens: sign-in, registration, reset, referral entry, help form, profile.</summary>
public static class AccountScreens
{
    /// <summary>Background, header with back, the component, its pop-up and spinner.</summary>
    public static T Frame<T>(Screen s, string title, T component, Action? back) where T : ApiComponent
    {
        Kit.Background(s);
        // The component is attached before the header, spinner and pop-up exist, and before the
        // caller has added its form, so nothing it does while being attached can count on those
        // nodes.
        s.Attach(component);
        Kit.Header(s, title, back);
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        // CrossPopUp is virtual, so a component that overrides it runs its own closing step here;
        // the base version only hides the pop-up.
        popup.Close.OnTap = component.CrossPopUp;
        return component;
    }

    /// <summary>Registers the back-key exit dialog on a screen.</summary>
    public static LeaveOnBack ExitDialog(Screen s)
    {
        // LeaveOnBack owns the decision: the two buttons only call its No and Yes. The order of
        // 980 is above the 850 and 870 of the other modals built in this class.
        var exit = s.Attach(new LeaveOnBack());
        var modal = Kit.Modal(s, "exit", 820, 520, "Leave Kavro Ludo?", order: 980);
        var card = Kit.ModalCard(modal);
        // Centred between the title and the buttons.
        Kit.Paragraph(card, "exit_text", "Your coins and progress are kept on the server.", 410, 240, 720, 180, Theme.BodySize, Theme.CardMuted, Align.Center).VAlign = VAlign.Middle;
        // Dismiss gets the "Stay" button, so dismissing the dialog counts as staying; handing it
        // the "Leave" button would tie dismissal to leaving.
        modal.Dismiss = Kit.CardSecondary(card, "no", "Stay", 210, 410, exit.No, 330, 120);
        var yes = Kit.Primary(card, "yes", "Leave", 610, 410, exit.Yes, 330, 120);
        yes.Tint = Theme.Danger; yes.TextColor = Rgba.White;
        return exit;
    }

    private static Label Subtitle(Screen s, string line, float y) =>
        Kit.Text(s.Root, "subtitle", line, Kit.W / 2, y, 980, 70, Theme.BodySize, Theme.TextMuted);

    /// <summary>
    /// The line is named "subtitle", as in Subtitle, so a screen should use one helper or the
    /// other; both would put two nodes of that name on it. Positions are centres: with y at 340 the
    /// logo ends at 455 and the 70-high line, centred at 510, starts at 475.
    /// </summary>
    private static Label Brand(Node parent, float y, string line)
    {
        parent.Add(new Picture("logo", Pictures.Logo, Kit.W / 2, y, 230, 230));
        return Kit.Text(parent, "subtitle", line, Kit.W / 2, y + 170, 900, 70, Theme.BodySize, Theme.TextMuted);
    }

    [Screen(ScreenNames.SignIn)]
    public static void Login(Screen s) => SignIn(s, byEmail: false);

    [Screen(ScreenNames.EmailSignIn)]
    public static void EmailLogin(Screen s) => SignIn(s, byEmail: true);

    /// <summary>
    /// Builds both sign-in screens around the same SignInForm. The flag picks the title, greeting,
    /// first field, sign-in action and the link to the other variant; the rest is common, so a
    /// change here reaches both screens.
    /// </summary>
    private static void SignIn(Screen s, bool byEmail)
    {
        var c = new SignInForm();
        Frame(s, byEmail ? "Sign in with e-mail" : "Sign in", c, c.Back);
        // A stranger is greeted as one: "Welcome back!" only once someone has signed in here.
        var first = SignInHistory.IsFirstVisit(s.App);
        Brand(s.Root, 340, first ? (byEmail ? Messages.FirstVisitEmail : Messages.FirstVisit) : (byEmail ? Messages.WelcomeBackEmail : Messages.WelcomeBack));
        var card = Kit.Card(s.Root, "form", Kit.W / 2, 1000, 920, 800);
        // The field is named "mobile" in both variants, even when it takes an e-mail address, so
        // code that looks it up by name works on either screen.
        var field = byEmail
            ? Kit.LabeledField(card, "mobile", "E-mail address", "name@example.com", 150)
            : Kit.LabeledField(card, "mobile", "Mobile number", "10-digit mobile number", 150);
        if (!byEmail) { field.DigitsOnly = true; field.MaxLength = MobileNumber.Max; }
        else field.MaxLength = 120;
        var pass = Kit.LabeledField(card, "password", "Password", "Your password", 340);
        pass.Password = true;
        pass.MaxLength = 64;
        // The button's name differs along with its action: "loginemail" calls SignInByEmail,
        // "loginadd" calls SignInByMobile.
        var go = byEmail ? Kit.Primary(card, "loginemail", "Sign in", 460, 520, c.SignInByEmail, 780) : Kit.Primary(card, "loginadd", "Sign in", 460, 520, c.SignInByMobile, 780);
        field.OnSubmit = () => s.Focus(pass);
        // Reads the button's OnTap at the moment of submitting, so the password field follows
        // whichever variant was built and does nothing if the button has no action then.
        pass.OnSubmit = () => go.OnTap?.Invoke();
        // Playing without an account is as close at hand as signing in: the entry page's offline games.
        var offline = Kit.CardSecondary(card, "play_offline", "Play offline", 460, 690, c.Back, 780);
        // The button runs c.Back, the same action as the header's back, and its Operation is set
        // to name that action instead of the button.
        offline.Operation = "login.back";
        offline.Icon = Pictures.IconPeople;
        Kit.Link(s.Root, "otp", "Forgot password?", Kit.W / 2, 1460, c.ForgotPassword);
        if (byEmail) Kit.Link(s.Root, "login_with_mobile", "Sign in with mobile number instead", Kit.W / 2, 1550, c.OpenMobileSignIn, 800);
        else Kit.Link(s.Root, "login_with_email", "Sign in with e-mail instead", Kit.W / 2, 1550, c.OpenEmailSignIn, 800);
        Kit.Secondary(s.Root, "sign_up", first ? "Create an account" : "Create a new account", Kit.W / 2, 1690, c.OpenRegistration);
        Kit.Link(s.Root, "login_help", "Need help? Write to us", Kit.W / 2, 1830, c.OpenHelp, 700).TextColor = Theme.TextMuted;
        // The exit dialog belongs to the mobile variant alone; on the e-mail variant no
        // LeaveOnBack is attached.
        if (!byEmail) ExitDialog(s);
    }

    /// <summary>
    /// Submitting a field moves the focus from name to mobile, password and confirmation, and the
    /// last one calls the same SubmitRegistration as the button. A field added in between has to be
    /// put into that chain.
    /// </summary>
    [Screen(ScreenNames.Registration)]
    public static void Register(Screen s)
    {
        var c = new Registration();
        Frame(s, "Create account", c, c.Back);
        Subtitle(s, "Join Kavro Ludo in a minute.", 250);
        var card = Kit.Card(s.Root, "form", Kit.W / 2, 960, 920, 1240);
        var name = Kit.LabeledField(card, "nametxt", "Your name", "Name shown to other players", 150);
        name.MaxLength = 40;
        var mobile = Kit.LabeledField(card, "mobile", "Mobile number", "10-digit mobile number", 350);
        mobile.DigitsOnly = true;
        mobile.MaxLength = 15;
        var pass = Kit.LabeledField(card, "password", "Password", "Choose a password", 550);
        pass.Password = true;
        pass.MaxLength = 64;
        var confirm = Kit.LabeledField(card, "confirm_password", "Confirm password", "Type it once more", 750);
        confirm.Password = true;
        confirm.MaxLength = 64;
        name.OnSubmit = () => s.Focus(mobile);
        mobile.OnSubmit = () => s.Focus(pass);
        pass.OnSubmit = () => s.Focus(confirm);
        confirm.OnSubmit = c.SubmitRegistration;
        Kit.Primary(card, "registeradd", "Register", 460, 950, c.SubmitRegistration, 780);
        Kit.Text(card, "agree", "By registering you agree to our", 460, 1080, 800, 44, Theme.SmallSize - 4, Theme.CardMuted);
        // One centred line: the two links with "and" between them, evenly spaced.
        Link(card, "open_tc", "Terms & Conditions", 308, 1160, c.OpenTerms, 340);
        // The three widths fit together: the terms link spans 138 to 478, this word 462 to 542 and
        // the policy link 534 to 774, which centres the line near the card's middle at 460. A
        // longer text or another width means moving all three.
        Kit.Text(card, "amp", "and", 502, 1160, 80, 60, Theme.SmallSize - 4, Theme.CardMuted);
        Link(card, "open_pp", "Privacy Policy", 654, 1160, c.OpenPrivacyPolicy, 240);
        Kit.Link(s.Root, "login", "Already have an account? Sign in", Kit.W / 2, 1740, c.OpenSignIn, 900);
        TermsPanel(s, c.Accept, c.Reject, c.OpenTerms, c.OpenPrivacyPolicy);
    }

    private static Button Link(Node card, string name, string text, float x, float y, Action tap, float w)
    {
        var b = Kit.Link(card, name, text, x, y, tap, w, 80);
        b.FontSize = Theme.SmallSize - 2;
        b.TextColor = Theme.Sky;
        b.Bold = true;
        return b;
    }

    /// <summary>The terms panel: accept, reject (quits), and the two pages.</summary>
    public static Picture TermsPanel(Screen s, Action accept, Action reject, Action terms, Action policy)
    {
        // Takes plain actions instead of a component, so a screen with another component can use
        // the panel too. No Dismiss is assigned here, unlike the exit and password dialogs; accept
        // and decline are the two answers wired up.
        var tc = Kit.Modal(s, "tc", 900, 900, "Before you play", order: 850);
        var card = Kit.ModalCard(tc);
        // The negative y lets the icon stand over the card's top edge: 130 high and centred at
        // -10, it runs from -75 to 55.
        card.Add(new Picture("tc_icon", Pictures.IconLock, 450, -10, 130, 130) { Tint = Theme.Primary });
        Kit.Paragraph(card, "tc_body",
            "Kavro Ludo is played for coins. Please read and accept our Terms & Conditions and Privacy Policy to continue.",
            450, 260, 780, 220, Theme.BodySize, Theme.CardText, Align.Center);
        Link(card, "tc_terms", "Terms & Conditions", 240, 440, terms, 400);
        Link(card, "tc_policy", "Privacy Policy", 660, 440, policy, 360);
        var acceptButton = Kit.Primary(card, "accept", "I accept", 450, 610, accept, 740);
        acceptButton.Tint = Theme.Accent;
        acceptButton.TextColor = Rgba.White;
        var rejectButton = Kit.Link(card, "reject", "Decline and quit", 450, 780, reject, 600);
        rejectButton.TextColor = Theme.Danger;
        return tc;
    }

    /// <summary>
    /// Creates the nodes of all three steps at once, in overlapping places, and hides none of them
    /// itself. PasswordReset's steps therefore rely on one set being visible at a time: mobile_g
    /// with submit, otp_in with done, then new_p and con with chng_btn.
    /// </summary>
    [Screen(ScreenNames.ResetPassword)]
    public static void ResetPassword(Screen s)
    {
        var c = new PasswordReset();
        Frame(s, "Reset password", c, c.Back);
        Subtitle(s, "We'll send a 6-digit code to your mobile.", 250);
        var card = Kit.Card(s.Root, "form", Kit.W / 2, 770, 920, 900);

        // Children are placed from the group's top left corner, while the group is placed by its
        // centre. This one is 260 high and centred at 150, so it starts at 20 and its field at 150
        // lands at 170 on the card.
        var mobileG = card.Add(new Node("mobile_g", 460, 150, 920, 260));
        Kit.Text(mobileG, "step1", "1  Your mobile number", 460, 40, 800, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        var mobile = Kit.Field(mobileG, "mobile", "Registered mobile number", 460, 150, 780);
        mobile.DigitsOnly = true;
        mobile.MaxLength = 15;
        mobile.OnSubmit = c.SendCode;

        var otpIn = card.Add(new Node("otp_in", 460, 420, 920, 300));
        Kit.Text(otpIn, "step2", "2  The code from the SMS", 460, 40, 800, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        var code = Kit.Field(otpIn, "otp_input", "6-digit code", 460, 150, 780);
        code.DigitsOnly = true;
        code.MaxLength = 6;
        code.OnSubmit = c.CheckCode;
        Kit.Text(otpIn, "invalid_otp", "That code is not right. Check the SMS and try again.", 460, 250, 800, 50, Theme.SmallSize - 2, Theme.Danger);

        // One button place under the steps: send, then check, then change.
        var submit = Kit.Primary(card, "submit", "Send code", 460, 740, c.SendCode, 780);
        // The hint is a child of the "Send code" button, so it comes and goes with it. The
        // negative y lifts it above the button, into space the code step uses later.
        var hint = submit.Add(new Node("send_hint", 390, -230, 780, 200));
        hint.Add(new Picture("send_hint_icon", Pictures.IconPhone, 60, 100, 80, 80) { Tint = Theme.CardLine });
        Kit.Paragraph(hint, "send_hint_text", "We text a six-digit code to the number of your account. It stays good for ten minutes.", 440, 100, 640, 140, Theme.SmallSize - 2, Theme.CardMuted);
        Kit.Primary(card, "done", "Check code", 460, 740, c.CheckCode, 780);

        var newP = card.Add(new Node("new_p", 460, 190, 920, 240));
        Kit.Text(newP, "step3", "3  Choose a new password", 460, 40, 800, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        var np = Kit.Field(newP, "new_password", "New password", 460, 150, 780);
        np.Password = true;
        np.MaxLength = 64;
        // Starts at 340 on the card, which puts the confirmation field at 400, 180 below the new
        // password field at 220.
        var con = card.Add(new Node("con", 460, 440, 920, 200));
        var cp = Kit.Field(con, "confirm_password", "Confirm new password", 460, 60, 780);
        cp.Password = true;
        cp.MaxLength = 64;
        np.OnSubmit = () => s.Focus(cp);
        cp.OnSubmit = c.ChangePassword;
        Kit.Primary(card, "chng_btn", "Change password", 460, 740, c.ChangePassword, 780);

        var confirm = Kit.Modal(s, "confirm", 860, 700, "Password changed", order: 870);
        var cc = Kit.ModalCard(confirm);
        cc.Add(new Picture("confirm_icon", Pictures.Check, 430, 250, 170, 170) { Tint = Theme.Accent });
        Kit.Paragraph(cc, "confirm_text", "Sign in with your new password.", 430, 400, 760, 80, Theme.BodySize, Theme.CardMuted, Align.Center);
        // The one button is also the Dismiss, so dismissing the dialog and tapping "Sign in" are
        // tied to the same c.Close.
        confirm.Dismiss = Kit.Primary(cc, "close", "Sign in", 430, 580, c.Close, 600);
    }

    [Screen(ScreenNames.ReferralCodeEntry)]
    public static void ReferralCodeEntryScreen(Screen s)
    {
        var c = new ReferralCodeEntry();
        Frame(s, "Referral code", c, c.Back);
        s.Add(new Picture("gift", Pictures.IconGift, Kit.W / 2, 470, 260, 260) { Tint = Theme.Primary });
        Kit.Text(s.Root, "welcome", "Welcome to Kavro Ludo!", Kit.W / 2, 700, 980, 90, Theme.HeadingSize, bold: true);
        Subtitle(s, "Did a friend invite you? Enter their code.", 790);
        var card = Kit.Card(s.Root, "form", Kit.W / 2, 1110, 920, 460);
        var code = Kit.LabeledField(card, "code", "Friend's referral code", "For example RF9876543210", 150);
        code.MaxLength = 24;
        code.OnSubmit = c.Done;
        Kit.Primary(card, "done", "Submit code", 460, 340, c.Done, 780);
        var skip = Kit.Link(s.Root, "skip", "Skip for now", Kit.W / 2, 1440, c.Back);
        // Skipping runs the header's c.Back, and the Operation names that action, not the link's
        // own name.
        skip.Operation = "back";
        skip.TextColor = Theme.TextMuted;
    }

    [Screen(ScreenNames.SignInHelp)]
    public static void HelpForm(Screen s)
    {
        var c = new SignInHelp();
        Frame(s, "Write to us", c, c.Back);
        Subtitle(s, "What can we help you with?", 240);
        // The height follows from six rows, the same count as the loop below, so a row added there
        // needs this 6 changed too. Placing the card at top plus half the height keeps its top
        // edge at 280 whatever the height becomes.
        const float issuesTop = 280, issuesH = 6 * SignInHelp.IssueStep + SignInHelp.IssueMargin;
        var issues = Kit.Card(s.Root, "issues", Kit.W / 2, issuesTop + issuesH / 2, 920, issuesH);
        // Names count in two ways: issue and f use k from 1, box and tik use i from 0. The third
        // row is issue3 and f3 with box2 and tik2.
        for (var k = 1; k <= 6; k++)
        {
            var i = k - 1;
            // A for loop has a single k that its lambdas would share, so without this copy a tap
            // on any preset row would pass 7, the value after the loop.
            var preset = k;
            Action pick = k <= 5 ? () => c.PickPreset(preset) : c.PickOwnMessage;
            var b = issues.Add(new Button("issue" + k, "", 460, SignInHelp.IssueTop + i * SignInHelp.IssueStep, 860, 100) { Tint = Rgba.Hex("#f3f1fb"), Corner = 26, OnTap = pick, Operation = "issue" + k });
            b.Add(new Picture("box" + i, Pictures.Circle, 60, 50, 56, 56) { Tint = Theme.CardLine });
            // The tick lies exactly over the circle, so showing or hiding it marks the row as
            // picked or not.
            b.Add(new Picture("tik" + i, Pictures.Check, 60, 50, 56, 56) { Tint = Theme.Accent });
            // The five preset labels start empty and need their words set after the screen is
            // built; only the sixth row has fixed text.
            if (k <= 5) b.Add(new Label("f" + k, "", 470, 50, 700, 80) { FontSize = Theme.SmallSize, Color = Theme.CardText, Align = Align.Left });
            else b.Add(new Label("other", "Something else — write your own message", 470, 50, 700, 80) { FontSize = Theme.SmallSize, Color = Theme.CardText, Align = Align.Left });
        }
        // The 90 is half the box's height, so its top edge sits exactly BoxGap below the issues
        // card.
        var box = Kit.Card(s.Root, "msgg", Kit.W / 2, issuesTop + issuesH + SignInHelp.BoxGap + 90, 920, 180);
        var message = Kit.Field(box, "msg", "Your message", 460, 90, 860, 130);
        message.MaxLength = 300;
        var reply = Kit.Card(s.Root, "reply", Kit.W / 2, 1420, 920, 420);
        Kit.Text(reply, "reply_title", "How can we answer you?", 460, 50, 800, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        var mobile = Kit.Field(reply, "mobile", "Mobile number", 460, 160, 780);
        mobile.DigitsOnly = true;
        mobile.MaxLength = 15;
        var email = Kit.Field(reply, "email", "E-mail address", 460, 320, 780);
        email.MaxLength = 120;
        Kit.Primary(s.Root, "Submit", "Send message", Kit.W / 2, 1770, c.Submit);
    }

    [Screen(ScreenNames.Profile)]
    public static void User(Screen s)
    {
        var c = new ProfileForm();
        Frame(s, "Profile", c, c.Back);
        s.Add(new Picture("avatar", Pictures.Avatar, Kit.W / 2, 380, 260, 260));
        var info = Kit.Card(s.Root, "info", Kit.W / 2, 780, 920, 420);
        InfoRow(info, "Player id", "id", 80);
        InfoRow(info, "Mobile number", "number", 210);
        InfoRow(info, "Referral code", "code", 340);
        var form = Kit.Card(s.Root, "form", Kit.W / 2, 1290, 920, 480);
        // The name field and its Edit button share the row the e-mail field fills (70 to 850).
        var name = Kit.LabeledField(form, "nameim", "Name", "Your name", 150, 580);
        // At 580 wide and centred on 360, the field spans 70 to 650; the Edit button spans 680 to
        // 850, leaving a gap of 30.
        name.X = 360;
        name.MaxLength = 40;
        // The caption is a separate node named after the field, so it has to be moved and narrowed
        // along with it. Renaming the field without changing these lookups makes them fail with a
        // null reference.
        form.Find("nameim_caption")!.X = 360;
        ((Label)form.Find("nameim_caption")!).Width = 580;
        var edit = form.Add(new Button("edit", "Edit", 765, 150, 170, 100) { Tint = Rgba.Hex("#efeefa"), TextColor = Theme.Sky, Corner = 50, FontSize = Theme.SmallSize, OnTap = c.Edit, Operation = "edit" });
        edit.Outline = 3;
        edit.OutlineColor = Theme.CardLine;
        var email = Kit.LabeledField(form, "email", "E-mail", "name@example.com", 360);
        email.MaxLength = 120;
        Kit.Primary(s.Root, "save", "Save changes", Kit.W / 2, 1680, c.Save);
    }

    /// <summary>
    /// Adds a caption and an empty value label under the plain name, to be filled in later. The
    /// caption is left-aligned and the value right-aligned because their boxes overlap between 400
    /// and 440.
    /// </summary>
    private static void InfoRow(Node card, string caption, string name, float y)
    {
        Kit.Text(card, name + "_caption", caption, 250, y, 380, 60, Theme.SmallSize, Theme.CardMuted, Align.Left);
        Kit.Text(card, name, "", 640, y, 480, 60, Theme.BodySize, Theme.CardText, Align.Right, bold: true);
        // Rows are 130 apart, so 65 below a row is halfway to the next: the rows at 80 and 210 get
        // lines at 145 and 275, and the last row at 340 gets none. A row added below 300 would
        // need this limit raised.
        if (y < 300) card.Add(new Picture(name + "_line", Pictures.Panel, 460, y + 65, 840, 3) { Tint = Theme.CardLine });
    }
}

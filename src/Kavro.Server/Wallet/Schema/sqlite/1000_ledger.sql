CREATE TABLE ledger_entries (
    id             INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id        BIGINT       NOT NULL REFERENCES users(id),
    reason         VARCHAR(32)  NOT NULL,
    op_key         VARCHAR(200) NOT NULL UNIQUE,
    bonus_change   BIGINT       NOT NULL,
    special_change BIGINT       NOT NULL,
    win_change     BIGINT       NOT NULL,
    bonus_after    BIGINT       NOT NULL CHECK (bonus_after >= 0),
    special_after  BIGINT       NOT NULL CHECK (special_after >= 0),
    win_after      BIGINT       NOT NULL CHECK (win_after >= 0),
    reference      VARCHAR(200) NULL,
    created_at     BIGINT       NOT NULL
);
CREATE INDEX ix_ledger_entries_user ON ledger_entries (user_id, id);

CREATE TABLE coin_matches (
    id           INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id      BIGINT  NOT NULL REFERENCES users(id),
    fee          BIGINT  NOT NULL CHECK (fee > 0),
    bonus_used   BIGINT  NOT NULL CHECK (bonus_used >= 0),
    special_used BIGINT  NOT NULL CHECK (special_used >= 0),
    win_used     BIGINT  NOT NULL CHECK (win_used >= 0),
    status       INTEGER NOT NULL,
    record_id    BIGINT  NULL,
    opened_at    BIGINT  NOT NULL,
    closed_at    BIGINT  NULL
);
CREATE INDEX ix_coin_matches_user ON coin_matches (user_id, status, id);

CREATE TABLE game_records (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id       BIGINT      NOT NULL REFERENCES users(id),
    seats         INTEGER     NOT NULL,
    won           INTEGER      NOT NULL,
    p1id          VARCHAR(40) NOT NULL,
    p2id          VARCHAR(40) NOT NULL,
    p3id          VARCHAR(40) NOT NULL,
    wid           VARCHAR(40) NOT NULL,
    btype         VARCHAR(16) NOT NULL,
    claimed_prize BIGINT      NOT NULL,
    prize         BIGINT      NOT NULL CHECK (prize >= 0),
    match_id      BIGINT      NULL UNIQUE REFERENCES coin_matches(id),
    fee           BIGINT      NOT NULL,
    bonus_used    BIGINT      NOT NULL,
    free_game     INTEGER      NOT NULL,
    day           INTEGER     NOT NULL,
    settled       INTEGER      NOT NULL,
    settled_at    BIGINT      NULL,
    created_at    BIGINT      NOT NULL
);
CREATE INDEX ix_game_records_user ON game_records (user_id, seats, id);
CREATE INDEX ix_game_records_free ON game_records (user_id, free_game, day);
CREATE INDEX ix_game_records_owed ON game_records (user_id, won, settled);

CREATE TABLE purchase_orders (
    order_id   VARCHAR(80) PRIMARY KEY,
    user_id    BIGINT      NOT NULL REFERENCES users(id),
    amount     BIGINT      NOT NULL CHECK (amount > 0),
    status     INTEGER     NOT NULL,
    created_at BIGINT      NOT NULL,
    entry_id   BIGINT      NULL REFERENCES ledger_entries(id)
);
CREATE INDEX ix_purchase_orders_user ON purchase_orders (user_id, created_at);

CREATE TABLE withdrawals (
    id              INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id         BIGINT       NOT NULL REFERENCES users(id),
    amount          BIGINT       NOT NULL CHECK (amount > 0),
    previous_win    BIGINT       NOT NULL,
    wx_name         VARCHAR(100) NOT NULL,
    wx_no           VARCHAR(100) NOT NULL,
    wx_b_name       VARCHAR(100) NOT NULL,
    wx_ic_code      VARCHAR(100) NOT NULL,
    wx_tm_no        VARCHAR(100) NOT NULL,
    status          INTEGER      NOT NULL,
    created_at      BIGINT       NOT NULL,
    updated_at      BIGINT       NULL,
    hold_entry_id   BIGINT       NOT NULL,
    refund_entry_id BIGINT       NULL
);
CREATE INDEX ix_withdrawals_user ON withdrawals (user_id, id);
CREATE INDEX ix_withdrawals_status ON withdrawals (status, id);

CREATE TABLE ad_credits (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id       BIGINT       NOT NULL REFERENCES users(id),
    ad_id         VARCHAR(100) NOT NULL,
    event         VARCHAR(16)  NOT NULL,
    day           INTEGER      NOT NULL,
    created_at    BIGINT       NOT NULL,
    paid_entry_id BIGINT       NULL REFERENCES ledger_entries(id),
    UNIQUE (user_id, ad_id, event)
);
CREATE INDEX ix_ad_credits_day ON ad_credits (user_id, day);

CREATE TABLE referrals (
    invited_user_id  BIGINT      PRIMARY KEY REFERENCES users(id),
    referrer_user_id BIGINT      NOT NULL REFERENCES users(id),
    code             VARCHAR(40) NOT NULL,
    successful       INTEGER      NOT NULL,
    created_at       BIGINT      NOT NULL,
    succeeded_at     BIGINT      NULL
);
CREATE INDEX ix_referrals_referrer ON referrals (referrer_user_id, created_at);

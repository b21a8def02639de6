CREATE TABLE users (
    id            INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id     VARCHAR(40)  NOT NULL UNIQUE,
    name          VARCHAR(60)  NOT NULL,
    mobile        VARCHAR(20)  NOT NULL UNIQUE,
    email         VARCHAR(254) NOT NULL DEFAULT '',
    email_key     VARCHAR(254) NULL UNIQUE,
    referral_id   VARCHAR(40)  NOT NULL UNIQUE,
    bonus_coin    BIGINT       NOT NULL DEFAULT 0 CHECK (bonus_coin >= 0),
    special_coin  BIGINT       NOT NULL DEFAULT 0 CHECK (special_coin >= 0),
    win_coin      BIGINT       NOT NULL DEFAULT 0 CHECK (win_coin >= 0),
    password_hash VARCHAR(200) NOT NULL,
    blocked       INTEGER      NOT NULL DEFAULT 0,
    created_at    BIGINT       NOT NULL
);

-- Glicko-2 ratings of signed-in players, moved by the rated online matches the room service decided.
-- A player with no row has never played a rated match (1500 ±350). Hidden players stay off public boards.
CREATE TABLE ratings (
    user_id      BIGINT           NOT NULL PRIMARY KEY REFERENCES users(id),
    rating       DOUBLE PRECISION NOT NULL,
    deviation    DOUBLE PRECISION NOT NULL,
    volatility   DOUBLE PRECISION NOT NULL,
    games        INTEGER          NOT NULL DEFAULT 0,
    wins         INTEGER          NOT NULL DEFAULT 0,
    streak       INTEGER          NOT NULL DEFAULT 0,
    best_streak  INTEGER          NOT NULL DEFAULT 0,
    season_games INTEGER          NOT NULL DEFAULT 0,
    season_wins  INTEGER          NOT NULL DEFAULT 0,
    hidden       INTEGER          NOT NULL DEFAULT 0,
    updated_at   BIGINT           NOT NULL
);
CREATE INDEX ix_ratings_rating ON ratings (rating);

-- One row per rated match and player: the key is the match's dice commitment, so a result heard twice moves nothing twice.
CREATE TABLE rating_changes (
    match_key  VARCHAR(80)      NOT NULL,
    user_id    BIGINT           NOT NULL REFERENCES users(id),
    player_id  VARCHAR(40)      NOT NULL,
    before     DOUBLE PRECISION NOT NULL,
    after      DOUBLE PRECISION NOT NULL,
    games      INTEGER          NOT NULL,
    created_at BIGINT           NOT NULL,
    PRIMARY KEY (match_key, user_id)
);
CREATE INDEX ix_rating_changes_user ON rating_changes (user_id, created_at);

-- Seasons: the open one has no closed_at; a closed one keeps its final table in season_standings.
CREATE TABLE rating_seasons (
    number     INTEGER NOT NULL PRIMARY KEY,
    started_at BIGINT  NOT NULL,
    ends_at    BIGINT  NOT NULL,
    closed_at  BIGINT  NULL
);

CREATE TABLE season_standings (
    season    INTEGER          NOT NULL REFERENCES rating_seasons(number),
    place     INTEGER          NOT NULL,
    user_id   BIGINT           NOT NULL REFERENCES users(id),
    rating    DOUBLE PRECISION NOT NULL,
    deviation DOUBLE PRECISION NOT NULL,
    games     INTEGER          NOT NULL,
    wins      INTEGER          NOT NULL,
    badge     VARCHAR(16)      NOT NULL DEFAULT '',
    PRIMARY KEY (season, user_id)
);
CREATE INDEX ix_season_standings_user ON season_standings (user_id);

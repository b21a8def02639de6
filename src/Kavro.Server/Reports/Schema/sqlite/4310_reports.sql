CREATE TABLE chat_lines (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    table_key  VARCHAR(64)  NOT NULL,
    user_id    BIGINT       NOT NULL,
    player_id  VARCHAR(40)  NOT NULL,
    name       VARCHAR(64)  NOT NULL,
    text       VARCHAR(200) NOT NULL,
    sent_at    BIGINT       NOT NULL
);
CREATE INDEX ix_chat_lines_table ON chat_lines (table_key, id);
CREATE INDEX ix_chat_lines_sent ON chat_lines (sent_at);
CREATE TABLE player_reports (
    id           INTEGER PRIMARY KEY AUTOINCREMENT,
    reporter_id  BIGINT        NOT NULL,
    reported_id  BIGINT        NOT NULL,
    table_key    VARCHAR(64)   NOT NULL,
    reason       VARCHAR(16)   NOT NULL,
    text         VARCHAR(300)  NOT NULL DEFAULT '',
    lines        TEXT          NOT NULL,
    handled      INTEGER       NOT NULL DEFAULT 0,
    created_at   BIGINT        NOT NULL
);
CREATE UNIQUE INDEX ux_player_reports_once ON player_reports (reporter_id, reported_id, table_key);
CREATE INDEX ix_player_reports_reported ON player_reports (reported_id);
CREATE TABLE moderation_actions (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id     BIGINT        NOT NULL,
    kind        VARCHAR(16)   NOT NULL,
    ends_at     BIGINT,
    note        VARCHAR(300)  NOT NULL DEFAULT '',
    operator    VARCHAR(40)   NOT NULL,
    report_id   BIGINT,
    seen_at     BIGINT,
    created_at  BIGINT        NOT NULL
);
CREATE INDEX ix_moderation_actions_user ON moderation_actions (user_id, id);
CREATE TABLE shared_tables (
    id          INTEGER PRIMARY KEY AUTOINCREMENT,
    table_key   VARCHAR(64)   NOT NULL,
    room        VARCHAR(32)   NOT NULL,
    players     VARCHAR(400)  NOT NULL,
    how         VARCHAR(16)   NOT NULL,
    address     VARCHAR(64)   NOT NULL DEFAULT '',
    created_at  BIGINT        NOT NULL
);
CREATE UNIQUE INDEX ux_shared_tables_key ON shared_tables (table_key);
CREATE INDEX ix_shared_tables_created ON shared_tables (created_at);

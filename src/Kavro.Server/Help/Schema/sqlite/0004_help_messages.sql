CREATE TABLE help_messages (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    phone      VARCHAR(20)   NOT NULL DEFAULT '',
    email      VARCHAR(254)  NOT NULL DEFAULT '',
    message    VARCHAR(1000) NOT NULL,
    origin     VARCHAR(10)   NOT NULL,
    handled    INTEGER       NOT NULL DEFAULT 0,
    created_at BIGINT        NOT NULL
);
CREATE INDEX ix_help_messages_created ON help_messages (created_at);
